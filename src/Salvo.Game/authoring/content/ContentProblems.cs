namespace KESTREL;

/// <summary>Every problem found in the content, each with its file and JSON path.</summary>
public sealed class ContentProblems
{
    private readonly List<string> problems = new();

    public IReadOnlyList<string> All => problems;

    public bool Any => problems.Count > 0;

    /// <summary>Records "file: path: message".</summary>
    public void Add(string file, string path, string message) => problems.Add($"{file}: {path}: {message}");
}

/// <summary>Content that cannot be played, with all of its problems.</summary>
public sealed class ContentException(IReadOnlyList<string> problems)
    : Exception($"the content has {problems.Count} problem(s):{Environment.NewLine}{string.Join(Environment.NewLine, problems)}")
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
