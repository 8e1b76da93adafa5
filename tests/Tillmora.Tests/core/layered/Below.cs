using Tillmora.Tests.Layered.Above;
using Tillmora.Tests.Layered.Between;

namespace Tillmora.Tests.Layered.Below;

/// <summary>Refers up in every way the layer test must see (its fixture).</summary>
public class Referrer
{
    public Target? field;

    public Target? Property { get; set; }

    public List<Target> Listed { get; } = new();

    public static void Takes(Target target) => _ = target;

    public static void CallsUp() => Target.Touch();

    public static int Local()
    {
        var t = Activator.CreateInstance<Target>();
        return t.GetHashCode();
    }

    public static bool Generic(object o) => o is IEnumerable<Target>;

    public static Func<int> Lambda() => () => Target.Count;

    public static IEnumerable<int> Iterator()
    {
        yield return Target.Count;
    }

    public static object ThroughBetween() => GoBetween.Make();
}

/// <summary>Derives from the layer above.</summary>
public class Derived : Target
{
}

/// <summary>Refers only to its own layer and the runtime.</summary>
public static class Clean
{
    public static int Sum(IEnumerable<int> values) => values.Sum() + Referrer.Iterator().Count();
}
