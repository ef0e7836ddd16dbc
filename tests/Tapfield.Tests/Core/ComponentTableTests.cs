/*
 * Works out by reflection which moments a component type overrides and which parameterless methods
 * it has, and compares both with what ComponentCatalog returns for that type. One test sweeps the
 * concrete component types of two assemblies, with Reflected supplying the expected moments and
 * ParameterlessNames the expected names. The other runs a small two-level hierarchy in a world, to
 * show that the methods found by name also run correctly on an instance.
 */
using System.Reflection;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Core;

/// <summary>
/// The compile-time component table against what reflection sees in this (JIT) process: the
/// native build has only the table, so a type it gets wrong would silently miss its moments there.
/// </summary>
public class ComponentTableTests
{
    /// <summary>
    /// Base and Derived supply the awkward cases: a private method one level down, an overridden
    /// virtual that is no moment, and moments split between two levels.
    /// </summary>
    internal class Base : Component
    {
        public List<string> journal = [];

        private void Hidden() => journal.Add("base hidden");

        protected virtual void Shout() => journal.Add("base shout");

        protected override void Update() { }
    }

    internal sealed class Derived : Base
    {
        protected override void Shout() => journal.Add("derived shout");

        protected override void OnTriggerEnter(SceneObject other) { }
    }

    /// <summary>
    /// Several methods may share one flag, so overriding OnPointerUp alone is enough to expect
    /// Pointer.
    /// </summary>
    private static readonly (string Method, MomentSet Flag)[] Moments =
    [
        ("Update", MomentSet.Update), ("LateUpdate", MomentSet.LateUpdate), ("FixedUpdate", MomentSet.FixedUpdate),
        ("OnPointerDown", MomentSet.Pointer), ("OnPointerUp", MomentSet.Pointer), ("OnPointerDrag", MomentSet.Pointer),
        ("OnApplicationFocus", MomentSet.Application), ("OnApplicationPause", MomentSet.Application),
        ("OnTriggerEnter", MomentSet.Trigger), ("OnCollisionEnter", MomentSet.Collision),
    ];

    /// <summary>
    /// Counts a method only if it overrides one first declared on Component. Derived.Shout fails
    /// that test because its base definition lies in Base, and a method that merely hides a
    /// moment's name fails it too.
    /// </summary>
    private static MomentSet Reflected(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var set = MomentSet.None;
        foreach (var m in type.GetMethods(flags))
            foreach (var (name, flag) in Moments)
                if (m.Name == name && m.GetParameters().Length <= 1 && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                    set |= flag;
        return set;
    }

    /// <summary>
    /// Walks the hierarchy one level at a time because GetMethods on a derived type leaves out the
    /// private methods of its bases, such as Hidden. The walk ends at Component or at the first
    /// generic type. An override is yielded once per level, which only repeats a lookup.
    /// </summary>
    private static IEnumerable<string> ParameterlessNames(Type type)
    {
        for (var t = type; t != typeof(Component) && !t!.IsGenericType; t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.GetParameters().Length == 0 && m.ReturnType == typeof(void) && !m.IsSpecialName && !m.IsGenericMethod && !m.Name.Contains('<'))
                    yield return m.Name;
    }

    [Fact]
    public void Every_component_type_of_the_game_and_the_tests_has_the_moments_and_methods_reflection_finds()
    {
        var types = new[] { typeof(Component).Assembly, typeof(ComponentTableTests).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && !t.IsGenericTypeDefinition)
            .ToList();
        // Without a minimum count, a filter that matched nothing would let the loop below pass
        // without checking anything.
        Assert.True(types.Count > 50, $"only {types.Count} component types found");
        foreach (var t in types)
        {
            var traits = ComponentCatalog.Of(t);
            Assert.True(Reflected(t) == traits.Moments, $"{t.FullName}: table {traits.Moments}, reflection {Reflected(t)}");
            foreach (var name in ParameterlessNames(t))
                Assert.True(traits.Method(name) is not null, $"{t.FullName}.{name} is missing from the table");
            // An unknown name must give null; otherwise the lookups above would prove nothing.
            Assert.Null(traits.Method("NoSuchMethod"));
        }
    }

    [Fact]
    public void A_delayed_call_reaches_a_private_base_method_and_an_override_through_the_instance()
    {
        var world = new World(new FixedClock(0.1));
        var d = world.CreateObject("d").AddComponent<Derived>();
        d.Invoke("Hidden", 0.1f);
        d.Invoke("Shout", 0.1f);
        world.Step(3);
        Assert.Equal(["base hidden", "derived shout"], d.journal);
        // Update is overridden in Base and OnTriggerEnter in Derived, so the entry for Derived has
        // to include the inherited moment.
        Assert.Equal(MomentSet.Update | MomentSet.Trigger, ComponentCatalog.Of(typeof(Derived)).Moments);
    }
}
