using Ambervale.Engine.Core;

namespace Ambervale.Engine.Rendering;

/// <summary>Receives the events an <see cref="Animator"/> raises at its clips' marked moments.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string eventName);
}

/// <summary>
/// Plays code clips on a target transform (by default its own): named states, triggers that move to
/// a state, a default state to fall back to after a clip that does not loop, and events at moments.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _triggers = new(StringComparer.Ordinal);
    private readonly List<IAnimationEventReceiver> _receivers = new();
    private AnimationClip? _current;
    private float _time;
    private PoseOffset _pose = PoseOffset.Identity;
    private bool _restCaptured;
    private System.Numerics.Vector3 _restPos, _restEuler, _restScale;

    /// <summary>The transform the clips move; the object's own when not set.</summary>
    public Transform? Target { get; set; }

    /// <summary>The state to return to after a clip that does not loop.</summary>
    public string DefaultState { get; set; } = "";

    public float Speed { get; set; } = 1f;

    public string CurrentState => _current?.Name ?? "";
    public float StateTime => _time;
    public float NormalizedTime => _current is null ? 0 : _time / _current.Length;

    /// <summary>Raised with the event's name at each marked moment.</summary>
    public event Action<string>? EventRaised;

    public Animator AddState(AnimationClip clip)
    {
        _states[clip.Name] = clip;
        return this;
    }

    public Animator AddTrigger(string trigger, string state)
    {
        _triggers[trigger] = state;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public void SetTrigger(string trigger)
    {
        if (_triggers.TryGetValue(trigger, out var state)) Play(state);
        else if (_states.ContainsKey(trigger)) Play(trigger);
    }

    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var clip)) return;
        CaptureRest();
        _current = clip;
        _time = 0;
        Apply();
    }

    /// <summary>Goes back to the rest pose and stops any clip.</summary>
    public void Stop()
    {
        _current = null;
        _time = 0;
        if (_restCaptured) RestorePose();
    }

    protected internal override void OnStarted()
    {
        if (_current is null && DefaultState.Length > 0) Play(DefaultState);
    }

    protected internal override void OnFrame()
    {
        if (_current is null) return;
        float prev = _time;
        _time += World.Clock.DeltaTime * Speed;
        var clip = _current;
        for (int i = 0; i < clip.Events.Count; i++)
        {
            var e = clip.Events[i];
            if (e.Time > prev && e.Time <= _time || (prev == 0 && e.Time == 0)) Raise(e.Name);
            if (_current != clip) return;
        }
        if (_time >= clip.Length)
        {
            if (clip.Loop) _time %= clip.Length;
            else if (DefaultState.Length > 0 && DefaultState != clip.Name && _states.ContainsKey(DefaultState))
            {
                Play(DefaultState);
                return;
            }
            else
            {
                _time = clip.Length;
                Apply();
                _current = null;
                return;
            }
        }
        Apply();
    }

    private void Raise(string name)
    {
        EventRaised?.Invoke(name);
        _receivers.Clear();
        Object.GetComponents(_receivers);
        for (int i = 0; i < _receivers.Count; i++) _receivers[i].OnAnimationEvent(name);
    }

    private Transform T => Target ?? Transform;

    private void CaptureRest()
    {
        if (_restCaptured) return;
        _restCaptured = true;
        _restPos = T.LocalPosition;
        _restEuler = T.LocalEulerAngles;
        _restScale = T.LocalScale;
    }

    private void RestorePose()
    {
        T.LocalPosition = _restPos;
        T.LocalEulerAngles = _restEuler;
        T.LocalScale = _restScale;
    }

    private void Apply()
    {
        if (_current is null) return;
        _pose = PoseOffset.Identity;
        _current.Sample(_time, ref _pose);
        T.LocalPosition = _restPos + _pose.Position;
        T.LocalEulerAngles = _restEuler + _pose.Euler;
        T.LocalScale = _restScale * _pose.Scale;
    }
}
