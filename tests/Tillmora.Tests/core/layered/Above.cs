namespace Tillmora.Tests.Layered.Above;

/// <summary>What the layer below must not name (a fixture of the layer test).</summary>
public class Target
{
    public static int Count;

    public static void Touch() => Count++;
}
