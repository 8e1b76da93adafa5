using Tillmora.Tests.Layered.Above;

namespace Tillmora.Tests.Layered.Between;

/// <summary>Belongs to neither layer, but reaches the upper one (a fixture of the layer test).</summary>
public static class GoBetween
{
    public static object Make() => new Target();
}
