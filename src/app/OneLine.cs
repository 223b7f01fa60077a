using System.Globalization;
using System.Text;

namespace Umbrel.App;

/// <summary>
/// A start-up failure is one line on standard error, whatever the user typed: scripts and launchers read
/// it line by line, and a typed escape sequence must not repaint the terminal.
/// </summary>
public static class OneLine
{
    /// <summary>Text as the user typed it (an argument, a path), with control characters written as escapes.</summary>
    public static string Echo(string? text)
    {
        if (text == null) return "";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case var _ when char.IsControl(c) || c is '\u2028' or '\u2029':
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Writes the one line a failed start-up leaves on standard error, "program: message", and returns its exit code.</summary>
    public static int Fail(TextWriter stderr, string program, int code, string message)
    {
        stderr.WriteLine($"{program}: {Of(message)}");
        return code;
    }

    /// <summary>Prose (an exception's message) on one line: line breaks become spaces, other control characters escapes.</summary>
    public static string Of(string text) => Echo(text.ReplaceLineEndings(" "));
}
