/*
 * Draws 300 random cases of damage to the fixture content and checks how the game answers each
 * one. Damage rewrites one file's text, and Check loads the content through DamagedFiles, which
 * swaps in the damaged bytes without touching the disk. A refusal must carry well-formed problem
 * lines; content that loads goes on to Run, which writes it to a ContentCopy folder and plays it
 * headless. The runs share dataDir and the started counter, which must end above zero.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using KESTREL;

namespace Salvo.Game.Tests.flow;

/// <summary>
/// Random damage to the fixture content either leaves a game that starts and runs, or ends in problem lines that
/// name the damaged file with a JSON path; never in any other exception.
/// </summary>
public sealed class ContentMutationTests : IDisposable
{
    private static readonly string[] Files =
    {
        "settings.json", "levels/level_01.json", "levels/level_02.json", "levels/level_03.json", "themes/dusk.json",
    };

    /// <summary>
    /// Literals spliced into the JSON text as they stand, several of them around the limits of the
    /// number types: 2147483648 is one past the largest int, 3e38 still fits a float, and 1e300
    /// fits a double but not a float.
    /// </summary>
    private static readonly string[] Numbers = { "1e30", "3e38", "-3e38", "1e300", "2147483648", "-2147483649", "12000", "1e9", "5000", "0" };
    private static readonly string[] OtherTypes = { "\"text\"", "true", "null", "{}", "[]", "[1,2,3]", "7" };
    private static readonly string[] NotNumbers = { "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"" };

    private enum Mutation { DeleteField, ChangeType, HugeNumber, NegateNumber, NotANumber, Truncate, DuplicateKey, NudgeNumber }

    /// <summary>
    /// Target and Choice are raw draws that Damage reduces modulo the length of what it picks from,
    /// so a draw need not know the file's size. With 40 members, target 95 picks index 15.
    /// </summary>
    private readonly record struct Case(int File, Mutation Kind, int Target, int Choice)
    {
        public override string ToString() => $"{Files[File]}: {Kind} of node {Target}, choice {Choice}";
    }

    private static readonly Gen<Case> Cases =
        Gen.Select(Gen.Int[0, Files.Length - 1], Gen.Enum<Mutation>(), Gen.Int[0, 10_000], Gen.Int[0, 1000], (f, k, t, c) => new Case(f, k, t, c));

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "salvo-data-" + Guid.NewGuid().ToString("N"));
    private int started;

    public void Dispose()
    {
        // The folder may be missing, since a test whose cases were all refused never starts a
        // game.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void Damaged_content_starts_the_game_or_is_refused_with_problems_naming_the_file()
    {
        // One sample of 300 cases from a fixed seed, so that every run checks the same cases; one thread, since a
        // game that starts runs on the process's singletons.
        Cases.Array[300].Sample(cases =>
        {
            foreach (var c in cases)
            {
                // The wrapper puts the case into the message, because print shows just the number
                // of cases.
                try { Check(c); }
                catch (Exception e) { throw new InvalidOperationException($"{c}: {e.Message}", e); }
            }
        }, seed: "0000Nl5hWcNv", iter: 1, threads: 1, print: cases => $"{cases.Length} cases");
        Assert.True(started > 0, "no damage left a playable game, so the run of a valid start was never checked");
    }

    private void Check(Case c)
    {
        var file = Files[c.File];
        var original = File.ReadAllText(Path.Combine(LevelSceneTestBase.ContentFolder, file));
        var damaged = Damage(original, c);
        var files = new DamagedFiles(Path.GetFullPath(Path.Combine(LevelSceneTestBase.ContentFolder, file)), Encoding.UTF8.GetBytes(damaged));
        try
        {
            ContentLoader.Load(LevelSceneTestBase.ContentFolder, StandardRegistry.Create(), SceneAuthoring.LevelScenes, files);
        }
        catch (ContentException e)
        {
            Assert.NotEmpty(e.Problems);
            // Each line must read: file, colon, a path that starts with $ and holds no space,
            // colon, then some text.
            Assert.All(e.Problems, p => Assert.Matches(@"^(settings\.json|(levels|themes)/[\w.]+): \$[^ ]*: .", p));
            // A problem may be found where a damaged value is used (an id, a level name), but some line names the file.
            Assert.Contains(e.Problems, p => p.Contains(file, StringComparison.Ordinal));
            return;
        }
        Run(file, damaged);
    }

    /// <summary>A short headless run of the damaged content: it must boot and step without an internal error.</summary>
    private void Run(string file, string damaged)
    {
        // App.Run takes a folder name rather than a ContentFiles, so here the damage has to be on
        // disk.
        using var copy = new ContentCopy();
        copy.Write(file, damaged);
        var stderr = new StringWriter();
        int code = App.Run(new[] { "--headless", "--frames", "120", "--seed", "1", "--content", copy.Folder, "--data-dir", dataDir }, new StringWriter(), stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        started++;
    }

    private static string Damage(string text, Case c)
    {
        // The remainder is below the length, so at least one character is lost: 1000 characters
        // and target 2500 keep the first 500.
        if (c.Kind == Mutation.Truncate) return text[..(c.Target % text.Length)];
        var root = JsonNode.Parse(text)!;
        var members = new List<(JsonObject parent, string name)>();
        var numbers = new List<JsonValue>();
        Walk(root, members, numbers);
        switch (c.Kind)
        {
            case Mutation.DeleteField:
            {
                var (parent, name) = members[c.Target % members.Count];
                parent.Remove(name);
                return root.ToJsonString();
            }
            case Mutation.ChangeType:
            {
                var (parent, name) = members[c.Target % members.Count];
                parent[name] = JsonNode.Parse(OtherTypes[c.Choice % OtherTypes.Length]);
                return root.ToJsonString();
            }
            case Mutation.DuplicateKey:
            {
                var (parent, name) = members[c.Target % members.Count];
                // A JsonObject cannot hold one name twice, so the copy goes in under a placeholder
                // that the text replacement below turns into the real name. It is cloned because a
                // node can have just one parent; a null value stays null.
                parent["\u0001dup"] = parent[name]?.DeepClone();
                return root.ToJsonString().Replace("\"\\u0001dup\"", JsonSerializer.Serialize(name));
            }
        }
        if (numbers.Count == 0) return text;
        var number = numbers[c.Target % numbers.Count];
        double value = number.GetValue<JsonElement>().GetDouble();
        // For a nudge of the value 10, choice 0 gives 5, choice 1 gives 21, choice 3 gives 6 and
        // choice 5 gives 11, while choice 2 leaves 10. The invariant culture keeps the decimal
        // mark a point, as JSON requires.
        string replacement = c.Kind switch
        {
            Mutation.HugeNumber => Numbers[c.Choice % Numbers.Length],
            Mutation.NegateNumber => (c.Choice % 2 == 0 ? -value : -1).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            Mutation.NotANumber => NotNumbers[c.Choice % NotNumbers.Length],
            _ => (value * (c.Choice % 3 == 0 ? 0.5 : c.Choice % 3 == 1 ? 2 : 1) + c.Choice % 2).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        };
        // A bare NaN cannot be written through a JsonNode, so a marker string takes the number's
        // place and is swapped, quotes included, in the finished text.
        ReplaceWith(number, JsonValue.Create("\u0001raw"));
        return root.ToJsonString().Replace("\"\\u0001raw\"", replacement);
    }

    private static void ReplaceWith(JsonNode node, JsonNode replacement)
    {
        switch (node.Parent)
        {
            case JsonObject o: o[node.GetPropertyName()] = replacement; break;
            case JsonArray a: a[node.GetElementIndex()] = replacement; break;
        }
    }

    /// <summary>
    /// Collects object fields and numbers in document order, which makes a Target repeatable. Array
    /// items are walked but not listed as members, so deleting and retyping hit named fields; a
    /// null node matches no case.
    /// </summary>
    private static void Walk(JsonNode? node, List<(JsonObject, string)> members, List<JsonValue> numbers)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (name, value) in o.ToList())
                {
                    members.Add((o, name));
                    Walk(value, members, numbers);
                }
                break;
            case JsonArray a:
                foreach (var item in a) Walk(item, members, numbers);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                numbers.Add(v);
                break;
        }
    }

    /// <summary>The fixture content from disk, with one file's bytes replaced.</summary>
    private sealed class DamagedFiles(string path, byte[] bytes) : ContentFiles
    {
        private bool Damaged(string p) => Path.GetFullPath(p) == path;

        public override long Length(string p) => Damaged(p) ? bytes.Length : base.Length(p);

        public override byte[] Read(string p) => Damaged(p) ? bytes : base.Read(p);
    }
}
