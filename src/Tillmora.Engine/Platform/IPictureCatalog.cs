namespace Tillmora.Engine.Platform;

/// <summary>Which picture names exist and their natural sizes in canvas units.</summary>
public interface IPictureCatalog
{
    bool TryGetSize(string pictureName, out float width, out float height);
}
