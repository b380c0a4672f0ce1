namespace Korvane.Engine;

/// <summary>
/// A content document was refused. The message names the file (relative to the content root),
/// the place inside it and what was expected, e.g.
/// <c>scenes/level1.json: objects[2].components[1].health: expected a number</c>.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>File relative to the content root, with forward slashes.</summary>
    public string File { get; }
    /// <summary>JSON-path-like place inside the file ("objects[2].children[0].components[1].health"); empty for the whole file.</summary>
    public string Location { get; }
    /// <summary>What was wrong or expected.</summary>
    public string Problem { get; }

    public ContentException(string file, string location, string problem, Exception? inner = null)
        : base(Format(file, location, problem), inner)
    {
        File = file;
        Location = location;
        Problem = problem;
    }

    static string Format(string file, string location, string problem)
    {
        var text = location.Length == 0 ? $"{file}: {problem}" : $"{file}: {location}: {problem}";
        // One log line per failure: never let a nested message break it up.
        return text.Replace("\r", " ").Replace("\n", " ");
    }
}
