using System.Globalization;

namespace Tilepark.Desktop;

/// <summary>Walks a command line option by option; every complaint is a FormatException worded for the player.</summary>
internal sealed class ArgReader
{
    private readonly string[] _args;
    private int _at = -1;

    public ArgReader(string[] args) => _args = args;

    /// <summary>The option being read.</summary>
    public string current => _args[_at];

    public bool MoveNext() => ++_at < _args.Length;

    public string Value() => _at + 1 < _args.Length ? _args[++_at] : throw new FormatException($"{current} needs a value.");

    public int Int(int min, int max = int.MaxValue)
    {
        string option = current, v = Value();
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
        {
            throw new FormatException(max == int.MaxValue
                ? $"{option} needs a whole number of at least {min}, not '{v}'."
                : $"{option} needs a whole number from {min} to {max}, not '{v}'.");
        }
        return n;
    }

    /// <summary>
    /// Parses a command line, or answers it: the usage for --help (exit code 0), the complaint and
    /// the usage for a bad argument (exit code 2). Null means the caller exits with exitCode.
    /// </summary>
    public static T? ParseOrAnswer<T>(string[] args, Func<string[], T> parse, string usage, out int exitCode) where T : class
    {
        exitCode = 0;
        try
        {
            return parse(args);
        }
        catch (HelpRequested)
        {
            Console.WriteLine(usage);
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(usage);
            exitCode = 2;
        }
        return null;
    }
}
