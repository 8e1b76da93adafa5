namespace Tillmora.Catalogue;

/// <summary>Country tag of a crop list.</summary>
public enum Country
{
    None = 0,
    VN = 1,
    US = 2,
    JP = 3,
    CN = 4
}
