namespace Tillmora.Catalogue;

/// <summary>
/// The authored catalogue cannot be used: a file is missing or unreadable, or its data is
/// malformed or inconsistent. The message names the file and the problem.
/// </summary>
public sealed class CatalogueException : Exception
{
    public CatalogueException(string message)
        : base(message)
    {
    }

    public CatalogueException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
