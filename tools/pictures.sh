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

# name, frames, options
shoot() {
  local name=$1 frames=$2; shift 2
  local data; data=$(mktemp -d)
  "${game[@]}" --data-dir "$data" --frames "$frames" --screenshot "$(realpath -m "$out/$name.png")" "$@" >/dev/null 2>&1
  rm -rf "$data"
  echo "$out/$name.png"
}

noon=(--time-of-day 12:00)
shoot title 120 --scene start "${noon[@]}"
shoot city 900 --showcase park "${noon[@]}"
shoot placing 300 --showcase placing "${noon[@]}"
shoot street 900 --showcase street "${noon[@]}"
shoot ride 400 --showcase ride "${noon[@]}"
shoot night 900 --showcase park --time-of-day 21:30
