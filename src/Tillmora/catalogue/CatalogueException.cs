namespace Tillmora.Catalogue;

/// <summary>
/// The authored catalogue cannot be used: a file is missing or unreadable, or its data is
/// malformed or inconsistent. Each problem is one line that starts with the file holding the fault
/// (and its line, counted from 1, where the file has lines to count).
/// </summary>
public sealed class CatalogueException : Exception
{
    public CatalogueException(string message)
        : base(message)
    {
        Problems = [message];
    }

    public CatalogueException(string message, Exception inner)
        : base(message, inner)
    {
        Problems = [message];
    }

    private CatalogueException(IReadOnlyList<string> problems)
        : base(problems.Count == 1 ? problems[0] : $"The catalogue has {problems.Count} problems:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}")
    {
        Problems = problems;
    }

    /// <summary>The problems found, one per entry, in the order they were found.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>One exception for several problems, each on its own line of the message.</summary>
    public static CatalogueException FromProblems(IReadOnlyList<string> problems)
    {
        if (problems.Count == 0)
        {
            throw new ArgumentException("There must be at least one problem.", nameof(problems));
        }

        return new CatalogueException(problems);
    }
}
