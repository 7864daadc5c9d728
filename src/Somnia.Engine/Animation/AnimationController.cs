using System.Numerics;
using System.Reflection;
using Somnia.Engine.Core;
using Somnia.Engine.Diagnostics;
using Somnia.Engine.Math;
using Somnia.Engine.Rendering;
using Somnia.Engine.UI;

namespace Somnia.Engine.Animation;

/// <summary>
/// A state machine of clips driven by named parameters. Each frame (in LateUpdate, after every
/// Update, routine and delayed call) it takes at most one transition, advances the state's clip, fires
/// the clip events passed over and writes the tracks. A non-looping clip writes its exact end values
/// once and then leaves its targets alone, so code may move them again. Enabling the object starts the
/// default state over unless <see cref="KeepStateOnDisable"/> is set; parameters keep their values.
/// </summary>
public sealed class AnimationController : Behaviour
{
    const int MaxPassesPerFrame = 64;

    List<AnimatorParameter> parameters = new();
    Dictionary<string, AnimatorParameter> parameterByName = new(StringComparer.Ordinal);
    List<AnimationState> states = new();
    Dictionary<string, AnimationState> stateByName = new(StringComparer.Ordinal);
    List<AnimationTransition> anyState = new();
    AnimationState? defaultState;

    AnimationState? current;
    float localTime;
    int passes;
    float elapsed;
    bool freshPass;
    bool finished;
    bool endWritten;
    bool advanced;
    int entries;

    HashSet<(string, int)>? reported;
    Dictionary<string, EventReceiver[]>? receivers;
    int receiverComponentCount;

    /// <summary>Multiplies the playing speed of every state; 0 stops time, below 0 counts as 0.</summary>
    public float Speed = 1f;

    /// <summary>Resume where it was when the object is enabled again, instead of starting the default state over.</summary>
    public bool KeepStateOnDisable;

    /// <summary>Parameters in the order they were added.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    /// <summary>States in the order they were added; the first one added is the entry state.</summary>
    public IReadOnlyList<AnimationState> States => states;
    /// <summary>Transitions that may leave any state.</summary>
    public IReadOnlyList<AnimationTransition> AnyStateTransitions => anyState;

    /// <summary>The state entered on enable; the first state added unless set.</summary>
    public AnimationState? DefaultState
    {
        get => defaultState;
        set
        {
            if (value is not null && !states.Contains(value)) throw new ArgumentException($"State '{value.Name}' belongs to another controller.", nameof(value));
            defaultState = value;
        }
    }

    /// <summary>The state playing now, or null before the first state is added.</summary>
    public AnimationState? CurrentState => current;

    /// <summary>The name of the state playing now, or "" when there is none.</summary>
    public string CurrentStateName => current?.Name ?? "";

    /// <summary>Whether the state playing now has this name.</summary>
    public bool IsInState(string name) => current is not null && current.Name == name;

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => elapsed;

    /// <summary>Progress of the current state in passes of its clip: 0.5 halfway through the first, 1 at its end, 2.5 halfway through a loop's third.</summary>
    public float NormalizedTime
    {
        get
        {
            if (current is null) return 0f;
            var clip = current.Clip;
            if (clip is null || clip.Length <= 0f) return advanced ? 1f : 0f;
            return passes + localTime / clip.Length;
        }
    }

    /// <summary>True while a non-looping clip has reached its end (or an empty state has run a frame).</summary>
    public bool IsFinished => current is not null && (current.Clip is null || current.Clip.Length <= 0f ? advanced : !current.Clip.Loop && finished);

    // ---------------------------------------------------------------- building

    /// <summary>Adds a bool parameter with its starting value.</summary>
    public AnimatorParameter AddBool(string name, bool value = false)
    {
        var p = AddParameter(name, AnimatorParameterType.Bool);
        p.BoolValue = value;
        return p;
    }

    /// <summary>Adds a trigger: a bool that the transition it fires clears again.</summary>
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    /// <summary>Adds an integer parameter with its starting value.</summary>
    public AnimatorParameter AddInteger(string name, int value = 0)
    {
        var p = AddParameter(name, AnimatorParameterType.Int);
        p.IntValue = value;
        return p;
    }

    /// <summary>Adds a float parameter with its starting value.</summary>
    public AnimatorParameter AddFloat(string name, float value = 0f)
    {
        var p = AddParameter(name, AnimatorParameterType.Float);
        p.FloatValue = value;
        return p;
    }

    AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (parameterByName.ContainsKey(name)) throw new InvalidOperationException($"The animation controller on '{Name}' already has a parameter \"{name}\".");
        var p = new AnimatorParameter(name, type);
        parameters.Add(p);
        parameterByName[name] = p;
        return p;
    }

    /// <summary>Whether a parameter of this name exists, whatever its type.</summary>
    public bool HasParameter(string name) => parameterByName.ContainsKey(name);

    /// <summary>Adds a state; the first one added becomes the default state.</summary>
    public AnimationState AddState(string name, AnimationClip? clip = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (stateByName.ContainsKey(name)) throw new InvalidOperationException($"The animation controller on '{Name}' already has a state \"{name}\".");
        var s = new AnimationState(name, clip);
        states.Add(s);
        stateByName[name] = s;
        defaultState ??= s;
        return s;
    }

    /// <summary>The state of this name, or null.</summary>
    public AnimationState? GetState(string name) => stateByName.TryGetValue(name, out var s) ? s : null;

    /// <summary>Adds a transition between two states named; an unknown name throws.</summary>
    public AnimationTransition AddTransition(string from, string to) => AddTransition(RequireState(from), RequireState(to));

    /// <summary>Adds a transition between two states; conditions are added to the returned transition.</summary>
    public AnimationTransition AddTransition(AnimationState from, AnimationState to)
    {
        Own(from);
        Own(to);
        var t = new AnimationTransition(from, to);
        from.transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken from whatever state plays; these are tested before the current state's own.</summary>
    public AnimationTransition AddAnyStateTransition(string to) => AddAnyStateTransition(RequireState(to));

    /// <summary>Adds a transition that can leave whatever state plays.</summary>
    public AnimationTransition AddAnyStateTransition(AnimationState to)
    {
        Own(to);
        var t = new AnimationTransition(null, to);
        anyState.Add(t);
        return t;
    }

    AnimationState RequireState(string name) =>
        GetState(name) ?? throw new ArgumentException($"The animation controller on '{Name}' has no state \"{name}\".", nameof(name));

    void Own(AnimationState s)
    {
        if (!states.Contains(s)) throw new ArgumentException($"State '{s.Name}' belongs to another controller.");
    }

    // ---------------------------------------------------------------- parameters

    /// <summary>Sets a bool parameter; an unknown name or another type is a warning in the log.</summary>
    public void SetBool(string name, bool value)
    {
        var p = Find(name, AnimatorParameterType.Bool);
        if (p is not null) p.BoolValue = value;
    }

    /// <summary>The value of a bool, or whether a trigger is still set.</summary>
    public bool GetBool(string name)
    {
        if (parameterByName.TryGetValue(name, out var p) && p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) return p.BoolValue;
        return Find(name, AnimatorParameterType.Bool)?.BoolValue ?? false;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var p = Find(name, AnimatorParameterType.Trigger);
        if (p is not null) p.BoolValue = true;
    }

    /// <summary>Clears a trigger that has not fired yet.</summary>
    public void ResetTrigger(string name)
    {
        var p = Find(name, AnimatorParameterType.Trigger);
        if (p is not null) p.BoolValue = false;
    }

    /// <summary>Sets an integer parameter; an unknown name or another type is a warning in the log.</summary>
    public void SetInteger(string name, int value)
    {
        var p = Find(name, AnimatorParameterType.Int);
        if (p is not null) p.IntValue = value;
    }

    /// <summary>The value of an integer parameter, or 0 when there is none of that name and type.</summary>
    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int)?.IntValue ?? 0;

    /// <summary>Sets a float parameter; an unknown name or another type is a warning in the log.</summary>
    public void SetFloat(string name, float value)
    {
        var p = Find(name, AnimatorParameterType.Float);
        if (p is not null) p.FloatValue = value;
    }

    /// <summary>The value of a float parameter, or 0 when there is none of that name and type.</summary>
    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float)?.FloatValue ?? 0f;

    AnimatorParameter? Find(string name, AnimatorParameterType type)
    {
        if (name is not null && parameterByName.TryGetValue(name, out var p))
        {
            if (p.Type == type) return p;
            ReportOnce(name, 1, LogLevel.Warning, $"Animation controller on '{Name}': parameter \"{name}\" is a {p.Type}, not a {type}.");
            return null;
        }
        ReportOnce(name ?? "", 0, LogLevel.Warning, $"Animation controller on '{Name}': no parameter \"{name}\".");
        return null;
    }

    void ReportOnce(string key, int kind, LogLevel level, string message)
    {
        reported ??= new HashSet<(string, int)>();
        if (!reported.Add((key, kind))) return;
        var log = owner?.RuntimeOrNull?.Log ?? Log.Current;
        log.Write(level, message);
    }

    // ---------------------------------------------------------------- playing

    /// <summary>
    /// Switches to a state at once, from the start. A state that is playing already and has not finished
    /// goes on undisturbed; use <see cref="Play(string, float)"/> to restart it.
    /// </summary>
    public void Play(string stateName)
    {
        var s = LookupForPlay(stateName);
        if (s is null) return;
        if (s == current && !IsFinished) return;
        Enter(s, 0f);
    }

    /// <summary>Switches to a state at a normalized time (0 = start), restarting it when it plays already.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var s = LookupForPlay(stateName);
        if (s is null) return;
        Enter(s, float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f);
    }

    AnimationState? LookupForPlay(string stateName)
    {
        if (stateName is not null && stateByName.TryGetValue(stateName, out var s)) return s;
        ReportOnce(stateName ?? "", 2, LogLevel.Error, $"Animation controller on '{Name}': no state \"{stateName}\" to play.");
        return null;
    }

    void Enter(AnimationState s, float normalizedTime)
    {
        current = s;
        entries++;
        elapsed = 0f;
        passes = 0;
        advanced = false;
        finished = false;
        endWritten = false;
        freshPass = true;
        localTime = 0f;
        var clip = s.Clip;
        if (clip is not null && clip.Length > 0f && normalizedTime > 0f)
        {
            float t = normalizedTime * clip.Length;
            if (clip.Loop) localTime = t % clip.Length;
            else if (t >= clip.Length) { localTime = clip.Length; finished = true; }
            else localTime = t;
        }
        Bind(s);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (KeepStateOnDisable && current is not null) return;
        current = null;
        if (defaultState is null) return;
        Enter(defaultState, 0f);
        WritePose();
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (current is null)
        {
            if (defaultState is null) return;
            Enter(defaultState, 0f);
        }
        TakeTransition();
        float rate = Speed * current!.Speed;
        float dt = rate > 0f ? DeltaTime * rate : 0f;
        Advance(dt);
        // An event may have switched this object off.
        if (!IsActiveAndEnabled) return;
        WritePose();
    }

    // ---------------------------------------------------------------- transitions

    void TakeTransition()
    {
        for (int i = 0; i < anyState.Count; i++)
        {
            var t = anyState[i];
            if (t.To == current && !t.CanTransitionToSelf) continue;
            if (Holds(t)) { Take(t); return; }
        }
        var own = current!.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Holds(own[i])) { Take(own[i]); return; }
        }
    }

    bool Holds(AnimationTransition t)
    {
        var conds = t.conditions;
        if ((t.HasExitTime || conds.Count == 0) && NormalizedTime < t.ExitTime) return false;
        for (int i = 0; i < conds.Count; i++)
            if (!Holds(conds[i])) return false;
        return true;
    }

    bool Holds(in TransitionCondition c)
    {
        if (!parameterByName.TryGetValue(c.Parameter, out var p))
        {
            ReportOnce(c.Parameter, 0, LogLevel.Warning, $"Animation controller on '{Name}': no parameter \"{c.Parameter}\" for a transition.");
            return false;
        }
        float v = p.Type switch
        {
            AnimatorParameterType.Int => p.IntValue,
            AnimatorParameterType.Float => p.FloatValue,
            _ => p.BoolValue ? 1f : 0f,
        };
        return c.Mode switch
        {
            ConditionMode.If => v != 0f,
            ConditionMode.IfNot => v == 0f,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            ConditionMode.Equals => p.Type == AnimatorParameterType.Int ? p.IntValue == (int)MathF.Round(c.Threshold) : v == c.Threshold,
            ConditionMode.NotEqual => p.Type == AnimatorParameterType.Int ? p.IntValue != (int)MathF.Round(c.Threshold) : v != c.Threshold,
            _ => false,
        };
    }

    void Take(AnimationTransition t)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
            if (parameterByName.TryGetValue(conds[i].Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) p.BoolValue = false;
        Enter(t.To, 0f);
    }

    // ---------------------------------------------------------------- time and events

    void Advance(float dt)
    {
        elapsed += dt;
        var clip = current!.Clip;
        if (clip is null || clip.Length <= 0f)
        {
            bool fresh = freshPass;
            freshPass = false;
            advanced = true;
            finished = true;
            if (clip is not null && fresh) Fire(clip, 0f, 0f, true);
            return;
        }
        advanced = true;
        float length = clip.Length;
        if (!clip.Loop)
        {
            if (finished && !freshPass) return;
            float from = localTime;
            float to = localTime + dt;
            if (to >= length) { to = length; finished = true; }
            localTime = to;
            bool fresh = freshPass;
            freshPass = false;
            Fire(clip, from, to, fresh);
            return;
        }
        float t = localTime, remaining = dt;
        for (int pass = 0; pass < MaxPassesPerFrame; pass++)
        {
            float end = t + remaining;
            bool fresh = freshPass;
            freshPass = false;
            if (end < length)
            {
                localTime = end;
                Fire(clip, t, end, fresh);
                return;
            }
            remaining = end - length;
            localTime = length;
            if (!Fire(clip, t, length, fresh)) return;
            passes++;
            localTime = 0f;
            t = 0f;
            freshPass = true;
        }
        // A huge step over a tiny loop: skip the passes beyond the cap without their events.
        localTime = remaining % length;
        freshPass = false;
    }

    /// <summary>Fires the events in (from, to], or [from, to] at the start of a pass; false when an event changed the state or stopped this controller.</summary>
    bool Fire(AnimationClip clip, float from, float to, bool includeFrom)
    {
        var events = clip.events;
        if (events.Count == 0) return true;
        int entry = entries;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !includeFrom)) continue;
            Call(clip, e);
            if (entry != entries || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    void Call(AnimationClip clip, AnimationEvent e)
    {
        var o = owner!;
        if (receivers is null || receiverComponentCount != o.ComponentList.Count)
        {
            // A behaviour added or removed since: look the names up again.
            receivers ??= new Dictionary<string, EventReceiver[]>(StringComparer.Ordinal);
            receivers.Clear();
            receiverComponentCount = o.ComponentList.Count;
        }
        if (!receivers.TryGetValue(e.MethodName, out var list))
        {
            list = EventReceiver.Find(o, e.MethodName);
            receivers[e.MethodName] = list;
            if (list.Length == 0)
                ReportOnce(e.MethodName, 3, LogLevel.Error, $"Animation event \"{e.MethodName}\" of clip '{clip.Name}': no behaviour on '{Name}' has a method {e.MethodName}().");
        }
        var rt = o.RuntimeOrNull;
        for (int i = 0; i < list.Length; i++)
        {
            var r = list[i];
            if (r.Target.IsDestroyed) continue;
            try { r.Invoke(e.Argument); }
            catch (TargetInvocationException x) { rt?.Faults.Report(r.Target, e.MethodName, x.InnerException ?? x); }
            catch (Exception x) { rt?.Faults.Report(r.Target, e.MethodName, x); }
        }
    }

    // ---------------------------------------------------------------- tracks

    void Bind(AnimationState s)
    {
        var clip = s.Clip;
        if (clip is null) { s.targets = null; s.boundClip = null; return; }
        if (s.targets is not null && s.boundClip == clip && s.targets.Length == clip.tracks.Count) return;
        var tracks = clip.tracks;
        var targets = new TrackTarget[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) targets[i] = Resolve(clip, tracks[i]);
        s.targets = targets;
        s.boundClip = clip;
    }

    TrackTarget Resolve(AnimationClip clip, AnimationTrack track)
    {
        var target = new TrackTarget();
        var root = owner!.RawTransform;
        var t = track.Path.Length == 0 ? root : root.Find(track.Path);
        if (t is null)
        {
            ReportOnce(clip.Name + "/" + track.Path, 4, LogLevel.Error, $"Animation clip '{clip.Name}' on '{Name}': no child at \"{track.Path}\".");
            return target;
        }
        var o = t.SceneObject;
        bool found = true;
        switch (track.Property)
        {
            case TrackProperty.Position:
                target.Transform = t;
                target.Rect = o.GetComponent<RectTransform>();
                break;
            case TrackProperty.Rotation:
            case TrackProperty.Scale:
                target.Transform = t;
                break;
            case TrackProperty.Color:
                target.Graphic = o.GetComponent<Graphic>();
                if (target.Graphic is null) target.Renderer = o.GetComponent<MeshRenderer>();
                found = target.Graphic is not null || target.Renderer is not null;
                break;
            case TrackProperty.Alpha:
                target.Group = o.GetComponent<CanvasGroup>();
                if (target.Group is null) target.Graphic = o.GetComponent<Graphic>();
                if (target.Group is null && target.Graphic is null) target.Renderer = o.GetComponent<MeshRenderer>();
                found = target.Group is not null || target.Graphic is not null || target.Renderer is not null;
                break;
            case TrackProperty.Fill:
                target.Image = o.GetComponent<Image>();
                found = target.Image is not null;
                break;
        }
        if (!found)
            ReportOnce(clip.Name + "/" + track.Path + "/" + track.Property, 5, LogLevel.Error,
                $"Animation clip '{clip.Name}' on '{Name}': '{o.Name}' has nothing to take its {track.Property} track.");
        return target;
    }

    void WritePose()
    {
        var s = current;
        var clip = s?.Clip;
        if (clip is null || endWritten) return;
        var targets = s!.targets;
        if (targets is null) return;
        float time = clip.Length <= 0f ? 0f : Mathx.Clamp(localTime, 0f, clip.Length);
        var tracks = clip.tracks;
        int n = System.Math.Min(tracks.Count, targets.Length);
        for (int i = 0; i < n; i++) Write(tracks[i], targets[i], tracks[i].Evaluate(time));
        if (finished && !clip.Loop) endWritten = true;
    }

    static void Write(AnimationTrack track, TrackTarget t, Vector4 v)
    {
        switch (track.Property)
        {
            case TrackProperty.Position:
                if (Component.Alive(t.Rect)) t.Rect.anchoredPosition = new Vector2(v.X, v.Y);
                else if (t.Rect is null && Live(t.Transform)) t.Transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TrackProperty.Rotation:
                if (Live(t.Transform)) t.Transform!.LocalRotation = Mathx.Euler(v.X, v.Y, v.Z);
                break;
            case TrackProperty.Scale:
                if (Live(t.Transform)) t.Transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TrackProperty.Color:
                var c = new Color(v.X, v.Y, v.Z, v.W);
                if (Component.Alive(t.Graphic)) t.Graphic.Color = c;
                else if (Component.Alive(t.Renderer)) t.Renderer.Material.Color = c;
                break;
            case TrackProperty.Alpha:
                if (Component.Alive(t.Group)) t.Group.Alpha = v.X;
                else if (Component.Alive(t.Graphic)) t.Graphic.Color = t.Graphic.Color.WithAlpha(v.X);
                else if (Component.Alive(t.Renderer)) t.Renderer.Material.Color = t.Renderer.Material.Color.WithAlpha(v.X);
                break;
            case TrackProperty.Fill:
                if (Component.Alive(t.Image)) t.Image.FillAmount = v.X;
                break;
        }
    }

    static bool Live(Transform? t) => t is not null && !t.SceneObject.IsDestroyed;

    // ---------------------------------------------------------------- cloning

    /// <inheritdoc/>
    protected override void OnCloned(Component original)
    {
        var o = (AnimationController)original;
        parameters = new List<AnimatorParameter>(o.parameters.Count);
        parameterByName = new Dictionary<string, AnimatorParameter>(StringComparer.Ordinal);
        foreach (var p in o.parameters)
        {
            var copy = p.Copy();
            parameters.Add(copy);
            parameterByName[copy.Name] = copy;
        }
        var map = new Dictionary<AnimationState, AnimationState>(ReferenceEqualityComparer.Instance);
        states = new List<AnimationState>(o.states.Count);
        stateByName = new Dictionary<string, AnimationState>(StringComparer.Ordinal);
        foreach (var s in o.states)
        {
            var copy = new AnimationState(s.Name, s.Clip) { Speed = s.Speed };
            map[s] = copy;
            states.Add(copy);
            stateByName[copy.Name] = copy;
        }
        foreach (var s in o.states)
            foreach (var t in s.transitions) map[s].transitions.Add(CopyTransition(t, map));
        anyState = new List<AnimationTransition>(o.anyState.Count);
        foreach (var t in o.anyState) anyState.Add(CopyTransition(t, map));
        defaultState = o.defaultState is null ? null : map[o.defaultState];
        current = null;
        reported = null;
        receivers = null;
        receiverComponentCount = 0;
    }

    static AnimationTransition CopyTransition(AnimationTransition t, Dictionary<AnimationState, AnimationState> map)
    {
        var copy = new AnimationTransition(t.From is null ? null : map[t.From], map[t.To])
        {
            HasExitTime = t.HasExitTime,
            ExitTime = t.ExitTime,
            CanTransitionToSelf = t.CanTransitionToSelf,
        };
        copy.conditions.AddRange(t.conditions);
        return copy;
    }
}
