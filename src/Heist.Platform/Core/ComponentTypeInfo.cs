/*
 * Looks up by reflection, once as the object is built, which per-frame and physics moments a
 * component type overrides; the registry shares the result among the type's instances.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Heist.Platform.Core;

/// <summary>What the world knows about one component type: how it is made, and which moments it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    public ComponentTypeInfo(AuthoredType authored)
    {
        Authored = authored;
        HasUpdate = Overrides("OnUpdate");
        HasLateUpdate = Overrides("OnLateUpdate");
        HasPhysicsStep = Overrides("OnPhysicsStep");
    }

    public AuthoredType Authored { get; }
    [DynamicallyAccessedMembers(ComponentRegistry.Reflected)]
    public Type Type => Authored.Type;
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasPhysicsStep { get; }

    private bool Overrides(string name)
    {
        var m = Authored.Type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup finds the most derived version, so an override inherited from an intermediate
        // base class counts too; only Component's own empty body gives false.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
