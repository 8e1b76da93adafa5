namespace Tillmora.Catalogue;

/// <summary>
/// Marks a catalogue field that a content file may leave out. Every other field must be present,
/// so a forgotten value is reported when the catalogue loads instead of silently becoming zero.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class CatalogueOptionalAttribute : Attribute
{
}
