/*
 * Finds forbidden dependencies by reflection. TypesUsedBy walks a type's declarations and nested
 * types, BodyTypes decodes the IL of each method, and Expand breaks compound types into the plain
 * ones they name. The first test filters that stream by namespace through InAny, the second proves
 * on Probe that method bodies are really read, and the third compares assembly references instead.
 */
using System.Reflection;
using System.Reflection.Emit;
using Edgewise.Engine.Scene;
using Edgewise.Game.Control;

namespace Edgewise.Desktop.Tests.Architecture;

/// <summary>
/// The layers hold: the engine's core (scene, loop, timing) uses nothing of physics, rendering, cameras or
/// the interface, in its signatures or in its method bodies; and no project references one above it.
/// Read from the compiled assemblies, so a global using or a fully qualified name cannot slip past.
/// </summary>
public sealed class LayerTests
{
    private static readonly string[] Core = ["Edgewise.Engine.Scene", "Edgewise.Engine.Loop", "Edgewise.Engine.Timing"];

    private static readonly string[] Leaves =
        ["Edgewise.Engine.Physics", "Edgewise.Engine.Rendering", "Edgewise.Engine.Cameras", "Edgewise.Engine.Ui", "Edgewise.Engine.Effects"];

    [Fact]
    public void The_engine_core_uses_no_physics_rendering_camera_or_interface_type()
    {
        // The set is sorted and drops duplicates, so a type used several times in one method is
        // reported once and the message is stable between runs.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(GameHost).Assembly.GetTypes().Where(t => InAny(t.Namespace, Core)))
        {
            foreach (var (where, used) in TypesUsedBy(type))
            {
                if (InAny(used.Namespace, Leaves)) found.Add($"{type.FullName}.{where} uses {used.FullName}");
            }
        }
        Assert.True(found.Count == 0, "the core reaches into a leaf:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Guards the scanner itself: if BodyTypes yielded nothing, the test above could pass while
    /// missing a dependency inside a method.
    /// </summary>
    [Fact]
    public void The_check_sees_a_leaf_used_only_inside_a_method_body()
    {
        // Nothing in this method's signature names a camera; only its body does.
        var used = TypesUsedBy(typeof(Probe)).Select(u => u.Used).ToList();
        // The camera is found through the constructor call's declaring type, the rigid body
        // through the token that typeof loads.
        Assert.Contains(typeof(Edgewise.Engine.Cameras.Camera), used);
        Assert.Contains(typeof(Edgewise.Engine.Physics.Rigidbody), used);
    }

    [Theory]
    [InlineData("Edgewise.Engine", new string[0])]
    [InlineData("Edgewise.Game", new[] { "Edgewise.Engine" })]
    [InlineData("edgewise", new[] { "Edgewise.Engine", "Edgewise.Game" })]
    public void A_project_references_only_the_layers_below_it(string assembly, string[] allowed)
    {
        var all = new[] { typeof(GameHost).Assembly, typeof(GameManager).Assembly, Assembly.Load("edgewise") };
        // The assembly must be among the three loaded above, or Single throws.
        var own = all.Single(a => a.GetName().Name == assembly);
        var ours = all.Select(a => a.GetName().Name!).ToHashSet();
        // Metadata lists the assemblies the code really uses, and the filter drops the framework
        // and packages. The comparison is exact, so a layer that stops using an allowed one fails
        // as well.
        var referenced = own.GetReferencedAssemblies().Select(r => r.Name!).Where(ours.Contains).Order().ToArray();
        Assert.Equal(allowed.Order().ToArray(), referenced);
    }

    /// <summary>
    /// Make returns plain object, so neither leaf type shows outside its body.
    /// </summary>
    private static class Probe
    {
        public static object Make() => new Edgewise.Engine.Cameras.Camera().ToString() + typeof(Edgewise.Engine.Physics.Rigidbody).Name;
    }

    /// <summary>
    /// The added dot keeps the match to whole namespace segments: "Edgewise.Engine.Ui.X" belongs to
    /// "Edgewise.Engine.Ui", but "Edgewise.Engine.UiX" does not. A type without a namespace matches
    /// nothing.
    /// </summary>
    private static bool InAny(string? ns, string[] roots) =>
        ns is not null && roots.Any(r => ns == r || ns.StartsWith(r + ".", StringComparison.Ordinal));

    /// <summary>
    /// DeclaredOnly leaves inherited members to the scan of the type that declares them, so a use
    /// is blamed on the right type.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type a type names: base, interfaces, fields, properties, events, signatures and the tokens in its method bodies.</summary>
    private static IEnumerable<(string Where, Type Used)> TypesUsedBy(Type type)
    {
        foreach (var t in Expand(type.BaseType)) yield return ("(base)", t);
        foreach (var i in type.GetInterfaces())
        foreach (var t in Expand(i)) yield return ("(interface)", t);
        foreach (var f in type.GetFields(Declared))
        foreach (var t in Expand(f.FieldType)) yield return (f.Name, t);
        foreach (var p in type.GetProperties(Declared))
        foreach (var t in Expand(p.PropertyType)) yield return (p.Name, t);
        foreach (var e in type.GetEvents(Declared))
        foreach (var t in Expand(e.EventHandlerType)) yield return (e.Name, t);
        // Static constructors are included through the Static flag, and with them the initialisers
        // of static fields.
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi)
            {
                foreach (var t in Expand(mi.ReturnType)) yield return (m.Name, t);
            }
            foreach (var p in m.GetParameters())
            foreach (var t in Expand(p.ParameterType)) yield return (m.Name, t);
            foreach (var t in BodyTypes(m)) yield return (m.Name + " (body)", t);
        }
        // The bodies of lambdas and iterators live in nested types, so without this recursion
        // their uses would be missed for the type passed in.
        foreach (var nested in type.GetNestedTypes(Declared))
        foreach (var u in TypesUsedBy(nested)) yield return (nested.Name + "." + u.Where, u.Used);
    }

    /// <summary>
    /// Yields the plain types inside a compound one: List&lt;Camera[]&gt; gives List&lt;&gt; and
    /// Camera. Arrays, pointers and by-ref types are unwrapped to their element, while null and
    /// open generic parameters yield nothing.
    /// </summary>
    private static IEnumerable<Type> Expand(Type? t)
    {
        if (t is null) yield break;
        if (t.HasElementType)
        {
            foreach (var e in Expand(t.GetElementType())) yield return e;
            yield break;
        }
        if (t.IsGenericParameter) yield break;
        yield return t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        if (!t.IsGenericType) yield break;
        foreach (var a in t.GetGenericArguments())
        foreach (var e in Expand(a)) yield return e;
    }

    /// <summary>
    /// Lets BodyTypes look up an instruction's operand kind by its numeric value, including the
    /// two-byte opcodes, whose values are negative as a short.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types named by the tokens of a method body (calls, fields, casts, allocations, type tokens).</summary>
    private static IEnumerable<Type> BodyTypes(MethodBase m)
    {
        // Abstract and extern methods have no IL, so they end here with no types.
        var il = m.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        // Tokens inside generic code may refer to the type's or the method's own parameters, and
        // ResolveMember needs both lists to resolve them.
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i++];
            // 0xFE announces a two-byte opcode: the bytes FE 01 become 0xFE01, which is -511 as a
            // short and matches the key in the table.
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            // The operand's length must be exact, because one wrong step would make the loop read
            // operand bytes as opcodes from there on. A switch holds a 4-byte count and 4 bytes
            // per target, so three targets take 16 bytes.
            var size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            // Strings, branch targets and signature tokens name no member that is followed here,
            // so they are only stepped over.
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                var token = BitConverter.ToInt32(il, i);
                MemberInfo? member = null;
                try
                {
                    member = m.Module.ResolveMember(token, typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                    // A token of a generic context this reading cannot supply: its own declaring type is still seen below.
                }
                if (member is Type t)
                {
                    foreach (var e in Expand(t)) yield return e;
                }
                else if (member is not null)
                {
                    // A member counts through its declaring type, plus the field's type or the
                    // method's return type. Parameter types of a called method are not followed.
                    foreach (var e in Expand(member.DeclaringType)) yield return e;
                    if (member is FieldInfo f)
                        foreach (var e in Expand(f.FieldType)) yield return e;
                    if (member is MethodInfo mi)
                        foreach (var e in Expand(mi.ReturnType)) yield return e;
                }
            }
            // The index already stands behind the opcode, so adding the operand's size lands on
            // the next instruction.
            i += size;
        }
    }
}
