using System.Reflection;

namespace Ambervale.Engine.Core;

/// <summary>
/// Which of the per-frame hooks a component type overrides, decided once per type. The world keeps
/// only the components that override a hook in that hook's list, so a frame never calls the
/// thousands of empty hooks of shapes, rect transforms and labels.
/// </summary>
internal static class FrameHooks
{
    [Flags]
    public enum Kinds : byte
    {
        None = 0,
        Frame = 1,
        Physics = 2,
    }

    /// <summary>The hooks of a component type known at compile time, decided once per type.</summary>
    public static class For<T> where T : Component
    {
        public static readonly Kinds Kinds = Decide(typeof(T));
    }

    private static Kinds Decide(Type type)
    {
        var kinds = Kinds.None;
        if (Overrides(type, nameof(Component.OnFrame))) kinds |= Kinds.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) kinds |= Kinds.Physics;
        return kinds;
    }

    /// <summary>True when some class between <paramref name="type"/> and <see cref="Component"/> overrides the hook.</summary>
    private static bool Overrides(Type type, string hook)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
