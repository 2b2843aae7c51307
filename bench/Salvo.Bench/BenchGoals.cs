/*
 * Sits between the scenarios and the real output, gathers characters into whole lines, and adds a
 * goal and a verdict to the benchmark lines it knows. The string overloads funnel into
 * Write(char), which holds text in a buffer until a newline and then passes the line through
 * WithGoal. For picks the goal from the line's fields, and lines without one go out unchanged.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Salvo.Bench;

/// <summary>
/// The goal of each benchmark line, in one place: a writer in front of standard output adds to every line a
/// scenario prints its "goal" and whether this run "met" it, so that `all` reads as a list of figures against
/// what they should be.
/// </summary>
internal sealed class BenchGoals : TextWriter
{
    private sealed record Goal(string Text, Func<JsonObject, bool> Met);

    /// <summary>
    /// A missing field becomes NaN, and comparisons with NaN are false, so a goal whose figure is
    /// absent counts as not met instead of throwing.
    /// </summary>
    private static double N(JsonObject line, string field) => line[field]?.GetValue<double>() ?? double.NaN;

    /// <summary>
    /// Matched on "bench" and then "case"; null means no goal, as for an unload line that has no
    /// ratio to compare.
    /// </summary>
    private static Goal? For(JsonObject line) => ((string?)line["bench"], (string?)line["case"]) switch
    {
        ("engine", _) => new("0 B a frame; tweens at most 1.5 times a plain loop",
            l => N(l, "alloc_bytes_per_frame") == 0 && N(l, "tween_vs_plain_ratio") <= 1.5),
        ("physics", _) => new("0 B a step; below the all-pairs reference",
            l => N(l, "alloc_bytes_per_step") == 0 && (l["bruteforce_ms"] is null || N(l, "step_ms") < N(l, "bruteforce_ms"))),
        ("nav", _) => new("0 B a query", l => N(l, "alloc_bytes_per_query") == 0),
        ("scene", "is_active") => new("0 B a frame", l => N(l, "alloc_bytes_per_frame") == 0),
        ("scene", "unload") => line["ratio_to_half"] is null ? null : new("twice the nodes at most 2.2 times the unload (linear)",
            l => N(l, "ratio_to_half") <= 2.2),
        ("arena", _) => new("at most 512 B a frame",
            l => N(l, "alloc_bytes_per_frame") <= 512),
        ("render", _) => line["skipped"] is not null ? null : new("p99 within a 60 Hz frame (16.7 ms)", l => N(l, "ms_per_frame_p99") <= 1000.0 / 60),
        ("sound_table", _) => new("the first build within 50 ms", l => N(l, "first_build_ms") <= 50),
        ("mixer", _) => new("nothing allocated once warm (under 1 B a frame)", l => N(l, "bytes_per_frame") < 1),
        ("startup", _) => new("first level live within 500 ms (median)", l => N(l, "startup_ms") <= 500),
        _ => null,
    };

    private readonly TextWriter output;
    private readonly StringBuilder pending = new();

    public BenchGoals(TextWriter output) => this.output = output;

    public override Encoding Encoding => output.Encoding;

    public override void Write(char value)
    {
        if (value != '\n')
        {
            pending.Append(value);
            return;
        }
        // Drops the carriage return of a Windows line ending, since WriteLine below adds the
        // output's own.
        var text = pending.ToString().TrimEnd('\r');
        pending.Clear();
        output.WriteLine(WithGoal(text));
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        foreach (char c in value) Write(c);
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Write('\n');
    }

    public override void Flush()
    {
        // An unfinished line goes out as it stands, without a goal; flushing in mid-line also
        // leaves its remainder unrecognised, so flush between lines.
        if (pending.Length > 0)
        {
            output.Write(pending.ToString());
            pending.Clear();
        }
        output.Flush();
    }

    private static string WithGoal(string text)
    {
        // The prefix test spares other text from parsing, and a line that already carries a goal
        // is not judged twice. What passes must be valid JSON, or Parse throws.
        if (!text.StartsWith("{\"bench\":", StringComparison.Ordinal) || text.Contains("\"goal\":", StringComparison.Ordinal)) return text;
        if (JsonNode.Parse(text) is not JsonObject line || For(line) is not { } goal) return text;
        line["goal"] = goal.Text;
        line["met"] = goal.Met(line);
        return line.ToJsonString();
    }
}
