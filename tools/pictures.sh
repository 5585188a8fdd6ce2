#!/usr/bin/env bash
# Makes the README's pictures with the game itself, so they show what it draws today:
#   tools/pictures.sh [OUT_DIR]        (default docs/pictures)
# Each picture is the last frame of a short run in a throwaway data folder (--showcase stages a
# small laid-out park). Runs under a virtual screen when there is no display; installs Xvfb from
# Debian's packages when it is missing.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs/pictures}
mkdir -p "$out"
dotnet build src/Tilepark.Desktop -c Release -warnaserror >/dev/null
game=(dotnet src/Tilepark.Desktop/bin/Release/net10.0/Tilepark.dll --no-audio --width 1280 --height 720)
if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null || { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth >/dev/null; }
  game=(xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}")
fi

# One data folder for the whole set: each staged park is a park of its own in it, so the title
# screen, shot last, lists them with their pictures.
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

# name, frames, options
shoot() {
  local name=$1 frames=$2; shift 2
  "${game[@]}" --data-dir "$data" --frames "$frames" --screenshot "$(realpath -m "$out/$name.png")" "$@" >/dev/null 2>&1
  echo "$out/$name.png"
}

noon=(--time-of-day 12:00)
shoot city 900 --showcase park --park "Sunny Meadow park" "${noon[@]}"
shoot placing 300 --showcase placing --park "Placing" "${noon[@]}"
shoot street 900 --showcase street --park "Main street" "${noon[@]}"
shoot ride 400 --showcase ride --park "Carousel corner" "${noon[@]}"
shoot night 900 --showcase park --park "Night lights" --time-of-day 21:30
shoot title 120 --scene start --park "Sunny Meadow park" "${noon[@]}"
