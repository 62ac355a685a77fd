using System.Numerics;

namespace Ambervale.Engine.Rendering;

/// <summary>A pose offset a clip produces: added to the rest position, rotation (degrees) and multiplied into scale.</summary>
public struct PoseOffset
{
    public Vector3 Position { get; set; }
    public Vector3 Euler { get; set; }
    public Vector3 Scale { get; set; }

    public static PoseOffset Identity => new() { Scale = Vector3.One };
}

/// <summary>A named moment of a clip at which the animator raises an event.</summary>
public readonly record struct AnimationEventMarker(float Time, string Name);

/// <summary>
/// An animation written as code: a function of time to a pose offset, with a length, looping and
/// event moments. <see cref="Sample"/> must not allocate.
/// </summary>
public abstract class AnimationClip
{
    protected AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = MathF.Max(0.0001f, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<AnimationEventMarker> Events { get; } = new();

    public AnimationClip WithEvent(float time, string name)
    {
        Events.Add(new AnimationEventMarker(time, name));
        return this;
    }

    /// <summary>The pose offset at <paramref name="time"/> seconds into the clip.</summary>
    public abstract void Sample(float time, ref PoseOffset pose);
}

/// <summary>A clip from a delegate, for small authored motions.</summary>
public sealed class DelegateClip(string name, float length, bool loop, DelegateClip.Sampler sampler) : AnimationClip(name, length, loop)
{
    public delegate void Sampler(float time, float length, ref PoseOffset pose);

    public override void Sample(float time, ref PoseOffset pose) => sampler(time, Length, ref pose);
}
