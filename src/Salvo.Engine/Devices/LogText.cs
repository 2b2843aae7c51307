using System.Globalization;
using System.Text;

namespace Salvo.Engine.Devices;

/// <summary>Text from outside the game (a stored title, a name) made safe for one log line.</summary>
public static class LogText
{
    /// <summary>
    /// Control characters written as escapes (<c>\n</c>, <c>\t</c>, <c>\0</c>, <c>\u001b</c>), so a newline cannot
    /// forge a second log line and a NUL cannot cut one short; a backslash is doubled, so the escapes read back.
    /// </summary>
    public static string Escape(string text)
    {
        if (!text.Any(c => char.IsControl(c) || c == '\\')) return text;
        var escaped = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            escaped.Append(c switch
            {
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\0' => "\\0",
                _ when char.IsControl(c) => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }
        return escaped.ToString();
    }
}
