namespace Tillmora.Catalogue;

/// <summary>Language of a notification text.</summary>
public enum Language
{
    None = 0,
    vi = 1,
    en = 2,
    ja = 3,
    kr = 4,
    cn = 5
}
