using Tilepark.Engine;

namespace Tilepark.Desktop;

/// <summary>
/// Merges the window's queue of key presses with the keys held at each poll. A tap that starts
/// and ends between two polls is only in the queue; it is pressed this frame and released the
/// next, so readers of both "went down" and "is held" see it once.
/// </summary>
/// <remarks>Per frame: <see cref="BeginFrame"/>, then <see cref="Pressed"/> for each queued press and
/// <see cref="Down"/> for each key held now, then <see cref="Apply"/>.</remarks>
internal sealed class KeyMerger
{
    private static readonly int CodeCount = (int)Enum.GetValues<KeyCode>().Max() + 1;

    private readonly int[] _presses = new int[CodeCount];
    private readonly bool[] _downNow = new bool[CodeCount];
    private readonly bool[] _held = new bool[CodeCount];

    public void BeginFrame()
    {
        Array.Clear(_presses);
        Array.Clear(_downNow);
    }

    /// <summary>One press taken from the queue.</summary>
    public void Pressed(KeyCode code)
    {
        if (code != KeyCode.None)
        {
            _presses[(int)code]++;
        }
    }

    /// <summary>The key is down as this frame polls.</summary>
    public void Down(KeyCode code)
    {
        if (code != KeyCode.None)
        {
            _downNow[(int)code] = true;
        }
    }

    public void Apply(Engine.Input input)
    {
        for (int c = 1; c < CodeCount; c++)
        {
            var code = (KeyCode)c;
            if (_presses[c] > 0)
            {
                // Still shown held from a tap last frame: end that one so this press counts anew.
                if (_held[c])
                {
                    input.ReleaseKey(code);
                }
                input.PressKey(code);
                _held[c] = true;
            }
            else if (_held[c] && !_downNow[c])
            {
                input.ReleaseKey(code);
                _held[c] = false;
            }
            else if (!_held[c] && _downNow[c])
            {
                // Down without a queued press (the queue overflowed, or the key was held as the window took focus).
                input.PressKey(code);
                _held[c] = true;
            }
        }
    }

    /// <summary>Presses of the key taken from the queue this frame.</summary>
    public int PressesThisFrame(KeyCode code) => _presses[(int)code];

    /// <summary>Held at this poll without a new press: a key kept down.</summary>
    public bool HeldOn(KeyCode code) => _downNow[(int)code] && _presses[(int)code] == 0;
}
