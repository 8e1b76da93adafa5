using System.Reflection;
using System.Reflection.Emit;

namespace Tillmora.Tests.Core;

/// <summary>
/// Finds where types of the lower layers of an assembly refer to types of its upper layers, read from
/// what was compiled: base types and interfaces, fields, properties, events, signatures, attributes,
/// locals and catch clauses, and every type, method and field a method body names. A type's layer is
/// the namespace of its outermost declaring type, so a lambda's closure, an iterator or a local
/// function's state machine counts where it was written. A type that belongs to neither layer (a
/// service, the shop, the wiring at the root) is looked through: a lower type that uses it reaches
/// whatever it refers to.
/// </summary>
public sealed class LayerReferences
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    private readonly Assembly assembly;
    private readonly string[] lower;
    private readonly string[] upper;
    private readonly Dictionary<Type, List<(string From, Type To)>> referencesOf = new();

    static LayerReferences()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var code = (OpCode)field.GetValue(null)!;
            var value = (ushort)code.Value;
            if (code.Size == 1)
            {
                OneByte[value] = code;
            }
            else
            {
                TwoByte[value & 0xFF] = code;
            }
        }
    }

    private LayerReferences(Assembly assembly, string[] lower, string[] upper)
    {
        this.assembly = assembly;
        this.lower = lower;
        this.upper = upper;
    }

    /// <summary>
    /// Every reference from a type in one of the <paramref name="lower"/> namespaces (or below them) to a
    /// type in one of the <paramref name="upper"/> ones, directly or through types of neither, one line
    /// each: the referring type and member, what it names, and the types in between.
    /// </summary>
    public static IReadOnlyList<string> Find(Assembly assembly, string[] lower, string[] upper)
    {
        var walker = new LayerReferences(assembly, lower, upper);
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (!walker.IsIn(type, lower))
            {
                continue;
            }

            foreach (var (from, to) in walker.ReferencesOf(type))
            {
                if (walker.PathAbove(to, new HashSet<Type>()) is { } path)
                {
                    found.Add($"{Describe(type)}.{from} -> {string.Join(" -> ", path)}");
                }
            }
        }

        return found.Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>The namespace a type belongs to: that of the type it is nested in, outermost first.</summary>
    public static string LayerOf(Type type)
    {
        while (type.DeclaringType is { } outer)
        {
            type = outer;
        }

        return type.Namespace ?? string.Empty;
    }

    private static string Describe(Type type) => type.FullName ?? type.Name;

    private static bool Within(string ns, string layer) => ns == layer || ns.StartsWith(layer + ".", StringComparison.Ordinal);

    private bool IsIn(Type type, string[] layers)
    {
        var ns = LayerOf(type);
        return layers.Any(l => Within(ns, l));
    }

    /// <summary>The way from a referenced type up to an upper layer (the type itself when it is there), or null when there is none.</summary>
    private List<string>? PathAbove(Type to, HashSet<Type> seen)
    {
        if (IsIn(to, upper))
        {
            return [Describe(to)];
        }

        // a lower type is checked on its own; a foreign one (the engine, the runtime) cannot refer to ours
        if (to.Assembly != assembly || IsIn(to, lower) || !seen.Add(to))
        {
            return null;
        }

        foreach (var (from, next) in ReferencesOf(to))
        {
            if (PathAbove(next, seen) is { } rest)
            {
                return [$"{Describe(to)}.{from}", .. rest];
            }
        }

        return null;
    }

    /// <summary>Each type of the assembly a type refers to, with the member that refers to it.</summary>
    private List<(string From, Type To)> ReferencesOf(Type type)
    {
        if (referencesOf.TryGetValue(type, out var known))
        {
            return known;
        }

        var found = new List<(string, Type)>();
        referencesOf[type] = found;
        void Add(string from, Type? t) => Expand(t, x => found.Add((from, x)));

        Add("(base type)", type.BaseType);
        foreach (var i in type.GetInterfaces())
        {
            Add("(interface)", i);
        }

        foreach (var a in type.CustomAttributes)
        {
            Add("(attribute)", a.AttributeType);
        }

        if (type.IsGenericTypeDefinition)
        {
            foreach (var p in type.GetGenericArguments())
            {
                foreach (var c in p.GetGenericParameterConstraints())
                {
                    Add("(constraint)", c);
                }
            }
        }

        foreach (var member in type.GetMembers(Declared))
        {
            foreach (var a in member.CustomAttributes)
            {
                Add(member.Name, a.AttributeType);
            }

            switch (member)
            {
                case FieldInfo f:
                    Add(f.Name, f.FieldType);
                    break;
                case PropertyInfo p:
                    Add(p.Name, p.PropertyType);
                    foreach (var i in p.GetIndexParameters())
                    {
                        Add(p.Name, i.ParameterType);
                    }

                    break;
                case EventInfo e:
                    Add(e.Name, e.EventHandlerType);
                    break;
                case MethodBase m:
                    AddMethod(m, Add);
                    break;
            }
        }

        return found;
    }

    private void AddMethod(MethodBase method, Action<string, Type?> add)
    {
        var name = method.Name;
        if (method is MethodInfo info)
        {
            add(name, info.ReturnType);
            if (info.IsGenericMethodDefinition)
            {
                foreach (var p in info.GetGenericArguments())
                {
                    foreach (var c in p.GetGenericParameterConstraints())
                    {
                        add(name, c);
                    }
                }
            }
        }

        foreach (var p in method.GetParameters())
        {
            add(name, p.ParameterType);
        }

        if (method.GetMethodBody() is not { } body)
        {
            return;
        }

        foreach (var local in body.LocalVariables)
        {
            add(name, local.LocalType);
        }

        foreach (var clause in body.ExceptionHandlingClauses)
        {
            if (clause.Flags == ExceptionHandlingClauseOptions.Clause)
            {
                add(name, clause.CatchType);
            }
        }

        foreach (var named in NamedBy(method, body))
        {
            switch (named)
            {
                case Type t:
                    add(name, t);
                    break;
                case FieldInfo f:
                    add(name, f.DeclaringType);
                    add(name, f.FieldType);
                    break;
                case MethodBase m:
                    add(name, m.DeclaringType);
                    if (m is MethodInfo mi)
                    {
                        add(name, mi.ReturnType);
                        if (mi.IsGenericMethod)
                        {
                            foreach (var g in mi.GetGenericArguments())
                            {
                                add(name, g);
                            }
                        }
                    }

                    foreach (var p in m.GetParameters())
                    {
                        add(name, p.ParameterType);
                    }

                    break;
            }
        }
    }

    /// <summary>Every type, method and field named by the instructions of a method body.</summary>
    private static IEnumerable<MemberInfo> NamedBy(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray() ?? [];
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            var code = il[at] == 0xFE ? TwoByte[il[++at]] : OneByte[il[at]];
            at++;
            switch (code.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    yield return method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs)!;
                    at += 4;
                    break;
                case OperandType.InlineSwitch:
                    at += 4 + (4 * BitConverter.ToInt32(il, at));
                    break;
                default:
                    at += OperandSize(code.OperandType);
                    break;
            }
        }
    }

    private static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    /// <summary>The types of the assembly a type is made of: itself, its element type, its generic arguments.</summary>
    private void Expand(Type? type, Action<Type> found)
    {
        if (type is null || type.IsGenericParameter)
        {
            return;
        }

        if (type.HasElementType)
        {
            Expand(type.GetElementType(), found);
            return;
        }

        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            Expand(type.GetGenericTypeDefinition(), found);
            foreach (var a in type.GetGenericArguments())
            {
                Expand(a, found);
            }

            return;
        }

        if (type.Assembly == assembly)
        {
            found(type);
        }
    }
}
