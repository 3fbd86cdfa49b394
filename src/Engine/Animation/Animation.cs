using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Plays named clips on an object: one <see cref="AnimationState"/> per clip of its
/// <see cref="Clips"/> table (and of <see cref="AddClip(AnimationClip, string)"/>). Times and
/// weights advance with scaled time in the loop's animation phase (after routines, before late
/// updates); clip events call methods by name on the object's behaviours. Nothing is posed: game
/// code moves the objects and reads the states.
/// </summary>
public sealed class Animation : Behaviour, IAwake, IOnEnable, IOnDisable, ICheckData
{
    [SerializeField]
    private AnimationClipTable? _clips;

    [SerializeField]
    private WrapMode _wrapMode;

    /// <summary>The clip <see cref="Play(PlayMode)"/> plays, by name.</summary>
    public string DefaultClip = string.Empty;

    /// <summary>Plays the default clip whenever the component becomes enabled and active (true by default).</summary>
    public bool PlayAutomatically = true;

    private readonly List<AnimationState> _states = new();
    private readonly Dictionary<string, AnimationState> _byName = new(StringComparer.Ordinal);

    // Copies made by queued plays of a clip that was still playing; reused once they stop.
    private readonly List<AnimationState> _copies = new();
    private readonly List<AnimationState> _queue = new();
    private AnimationState[] _scratch = new AnimationState[8];

    // PERF: a frame walks the lists in place; only when an event receiver changes them during the walk
    // are they copied first, so the walk still visits exactly the states there were as it began.
    // States in the list as the walk began (-1: no walk), and whether the walk reads the copy.
    private int _walkStates = -1;
    private bool _walkCopied;

    // PERF: which states of each list are enabled, one bit per slot, so a frame visits only those.
    private ulong[] _stateBits = [];
    private ulong[] _copyBits = [];
    private bool _built;

    internal bool Registered { get; set; }

    // In the system's list (or waiting to join it), which may lag Registered while the list is walked.
    internal bool Listed { get; set; }

    /// <summary>The clip table the states come from. Setting it replaces every state (clips added in code too).</summary>
    public AnimationClipTable? Clips
    {
        get => _clips;
        set
        {
            _clips = value;
            if (_built)
            {
                ClearStates();
                AddTableStates();
            }
        }
    }

    /// <summary>The wrap mode of every state whose clip has none of its own (<see cref="WrapMode.Default"/> plays once).</summary>
    public WrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a wrap mode.");
            }

            _wrapMode = value;
        }
    }

    /// <summary>The default clip; none when <see cref="DefaultClip"/> names no clip.</summary>
    public AnimationClip? Clip => string.IsNullOrEmpty(DefaultClip) ? null : GetClip(DefaultClip);

    /// <summary>The state of the clip of that name; none for a name it does not know.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            ArgumentNullException.ThrowIfNull(name);
            EnsureBuilt();
            return _byName.GetValueOrDefault(name);
        }
    }

    /// <summary>The clip of that name; none for a name it does not know.</summary>
    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>The number of named clips.</summary>
    public int GetClipCount()
    {
        EnsureBuilt();
        return _states.Count;
    }

    /// <summary>The named states in order (the table's, then those added), without allocating.</summary>
    public List<AnimationState>.Enumerator GetEnumerator()
    {
        EnsureBuilt();
        return _states.GetEnumerator();
    }

    /// <summary>Adds a clip under its own name.</summary>
    public AnimationState AddClip(AnimationClip clip) => AddClip(clip, clip?.Name!);

    /// <summary>Adds a clip under a name; a clip already known by that name is removed first.</summary>
    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        EnsureBuilt();
        RemoveClip(name);
        return AddState(clip, name);
    }

    /// <summary>Removes the clip of that name with its state; false when it knows none.</summary>
    public bool RemoveClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureBuilt();
        if (!_byName.TryGetValue(name, out AnimationState? state))
        {
            return false;
        }

        RemoveState(state);
        return true;
    }

    /// <summary>Removes every state that plays this clip; false when none does.</summary>
    public bool RemoveClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        EnsureBuilt();
        bool removed = false;
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            if (_states[i].Clip == clip)
            {
                RemoveState(_states[i]);
                removed = true;
            }
        }

        return removed;
    }

    /// <summary>Plays the default clip at once; false (with a warning) when there is none.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer)
    {
        if (string.IsNullOrEmpty(DefaultClip))
        {
            Log.Warning("Animation on " + Name + ": no default clip to play", this);
            return false;
        }

        return Play(DefaultClip, mode);
    }

    /// <summary>
    /// Plays the clip at once with weight 1 and stops the other states of its layer (or all).
    /// A clip already playing goes on from where it is. False (with a warning) for an unknown name.
    /// </summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        AnimationState? state = Find(name);
        if (state is null)
        {
            return false;
        }

        PlayState(state, mode);
        return true;
    }

    /// <summary>
    /// Fades the clip in to weight 1 over <paramref name="fadeLength"/> seconds while the other
    /// states of its layer (or all) fade out and stop. False (with a warning) for an unknown name.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        AnimationState? state = Find(name);
        if (state is null)
        {
            return false;
        }

        CrossFadeState(state, fadeLength, mode);
        return true;
    }

    /// <summary>Moves the clip's weight to <paramref name="targetWeight"/> over <paramref name="fadeLength"/> seconds, playing it; other states are left alone.</summary>
    public bool Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        if (!float.IsFinite(targetWeight))
        {
            throw new ArgumentOutOfRangeException(nameof(targetWeight), targetWeight, "Not a finite number.");
        }

        AnimationState? state = Find(name);
        if (state is null)
        {
            return false;
        }

        if (state.Pending)
        {
            Unqueue(state);
        }

        state.Start();
        if (fadeLength > 0f)
        {
            state.FadeTo(targetWeight, fadeLength, stopWhenFaded: false);
        }
        else
        {
            state.SetWeightNow(targetWeight);
        }

        return true;
    }

    /// <summary>
    /// Cross-fades to the clip from time 0, now or once the states it would stop have ended. When
    /// the clip is already playing, a copy of its state plays so that the running one can fade out.
    /// Gives the state that plays; none (with a warning) for an unknown name.
    /// </summary>
    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
        => Queue(name, fadeLength, queue, mode, crossFade: true);

    /// <summary>As <see cref="CrossFadeQueued"/>, without a fade.</summary>
    public AnimationState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
        => Queue(name, 0f, queue, mode, crossFade: false);

    /// <summary>
    /// Makes spare copies until there are <paramref name="count"/> in all, with room for as many queued
    /// plays, so that restarting clips that are still playing or fading out allocates nothing until
    /// that many overlap. Nothing without clips.
    /// </summary>
    public void ReserveCopies(int count)
    {
        if (_states.Count == 0)
        {
            return;
        }

        AnimationState first = _states[0];
        if (_copies.Count < count)
        {
            KeepWalk();
        }

        while (_copies.Count < count)
        {
            var copy = new AnimationState(this, first.Clip, first.Name);
            copy.BecomeCopyOf(first);
            _copies.Add(copy);
            Slotted(copy, true, _copies.Count - 1);
        }

        if (_queue.Capacity < count)
        {
            _queue.Capacity = count;
        }
    }

    /// <summary>Stops every state (disabled, weight 0, time rewound) and forgets the queued plays.</summary>
    public void Stop()
    {
        EnsureBuilt();
        for (int i = 0; i < _states.Count; i++)
        {
            _states[i].Stop();
            _states[i].Pending = false;
        }

        for (int i = 0; i < _copies.Count; i++)
        {
            _copies[i].Stop();
            _copies[i].Pending = false;
        }

        _queue.Clear();
    }

    /// <summary>Stops the clip of that name (with its copies and queued plays); nothing for an unknown name.</summary>
    public void Stop(string name)
    {
        AnimationState? state = this[name];
        if (state is null)
        {
            return;
        }

        StopWithCopies(state);
    }

    /// <summary>Sets every state's time to 0.</summary>
    public void Rewind()
    {
        EnsureBuilt();
        for (int i = 0; i < _states.Count; i++)
        {
            _states[i].SetTime(0d);
        }

        for (int i = 0; i < _copies.Count; i++)
        {
            _copies[i].SetTime(0d);
        }
    }

    /// <summary>Sets the time of the clip of that name (and of its copies) to 0; nothing for an unknown name.</summary>
    public void Rewind(string name)
    {
        AnimationState? state = this[name];
        if (state is null)
        {
            return;
        }

        state.SetTime(0d);
        for (int i = 0; i < _copies.Count; i++)
        {
            if (_copies[i].Original == state)
            {
                _copies[i].SetTime(0d);
            }
        }
    }

    /// <summary>
    /// Applies the states as they are now, without advancing them. Clips carry no curves here,
    /// so there is nothing to pose; game code that samples a pose keeps working.
    /// </summary>
    public void Sample() => EnsureBuilt();

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying()
    {
        EnsureBuilt();
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Enabled)
            {
                return true;
            }
        }

        for (int i = 0; i < _copies.Count; i++)
        {
            if (_copies[i].Enabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True while the clip of that name (or a queued copy of it) plays; false for an unknown name.</summary>
    public bool IsPlaying(string name)
    {
        AnimationState? state = this[name];
        if (state is null)
        {
            return false;
        }

        if (state.Enabled)
        {
            return true;
        }

        for (int i = 0; i < _copies.Count; i++)
        {
            if (_copies[i].Enabled && _copies[i].Original == state)
            {
                return true;
            }
        }

        return false;
    }

    void IAwake.Awake() => EnsureBuilt();

    // A warning, not an error: code may still add the clip before it plays.
    void ICheckData.CheckData(DataCheck check)
    {
        if (_clips is not null && !string.IsNullOrEmpty(DefaultClip) && _clips.GetClip(DefaultClip) is null)
        {
            check.Warning(nameof(DefaultClip), "no clip '" + DefaultClip + "' in the clip table '" + _clips.Name + "'");
        }
    }

    void IOnEnable.OnEnable()
    {
        Runtime.Current.Animations.Register(this);
        if (PlayAutomatically && !string.IsNullOrEmpty(DefaultClip))
        {
            Play(DefaultClip);
        }
    }

    void IOnDisable.OnDisable() => Runtime.Current.Animations.Unregister(this);

    /// <summary>One frame of the animation phase.</summary>
    internal void Animate(float deltaTime)
    {
        if (deltaTime > 0f)
        {
            int states = _states.Count;
            int count = states + _copies.Count;
            _walkStates = states;
            _walkCopied = false;
            try
            {
                // PERF: only an advance (its events) can switch the component or its object off, so the
                // hierarchy is asked again after each one rather than for every clip; once off, no state
                // of this frame advances.
                bool live = IsActiveAndEnabled;
                int p = 0;
                while (live && p < count)
                {
                    AnimationState state;
                    if (_walkCopied)
                    {
                        state = _scratch[p];
                        if (state.Removed || !state.Enabled)
                        {
                            p++;
                            continue;
                        }
                    }
                    else
                    {
                        // The lists are as the walk began: a set bit is an enabled state there.
                        p = p < states ? NextSet(_stateBits, p, states) : p;
                        if (p >= states)
                        {
                            p = states + NextSet(_copyBits, p - states, count - states);
                            if (p >= count)
                            {
                                break;
                            }
                        }

                        state = p < states ? _states[p] : _copies[p - states];
                    }

                    state.Advance(deltaTime);
                    live = IsActiveAndEnabled;
                    p++;
                }
            }
            finally
            {
                if (_walkCopied)
                {
                    Array.Clear(_scratch, 0, count);
                }

                _walkStates = -1;
                _walkCopied = false;
            }
        }

        if (_queue.Count > 0 && IsActiveAndEnabled)
        {
            StartDueQueued();
        }
    }

    internal void Unqueue(AnimationState state)
    {
        state.Pending = false;
        _queue.Remove(state);
    }

    private AnimationState? Find(string name)
    {
        AnimationState? state = this[name];
        if (state is null)
        {
            Log.Warning("Animation on " + Name + ": no clip '" + name + "'", this);
        }

        return state;
    }

    private void PlayState(AnimationState state, PlayMode mode)
    {
        if (state.Pending)
        {
            Unqueue(state);
        }

        StopOthers(state, mode, 0f);
        state.Start();
        state.SetWeightNow(1f);
    }

    private void CrossFadeState(AnimationState state, float fadeLength, PlayMode mode)
    {
        if (!(fadeLength > 0f))
        {
            PlayState(state, mode);
            return;
        }

        if (state.Pending)
        {
            Unqueue(state);
        }

        StopOthers(state, mode, fadeLength);
        state.Start();
        state.FadeTo(1f, fadeLength, stopWhenFaded: false);
    }

    private void StopOthers(AnimationState keep, PlayMode mode, float fadeLength)
    {
        StopOthers(_states, keep, mode, fadeLength);
        StopOthers(_copies, keep, mode, fadeLength);
    }

    private static void StopOthers(List<AnimationState> states, AnimationState keep, PlayMode mode, float fadeLength)
    {
        for (int i = 0; i < states.Count; i++)
        {
            AnimationState other = states[i];
            if (other == keep || !other.Enabled || (mode == PlayMode.StopSameLayer && other.Layer != keep.Layer))
            {
                continue;
            }

            if (fadeLength > 0f && other.Weight > 0f)
            {
                other.FadeTo(0f, fadeLength, stopWhenFaded: true);
            }
            else
            {
                other.Stop();
            }
        }
    }

    private AnimationState? Queue(string name, float fadeLength, QueueMode queue, PlayMode mode, bool crossFade)
    {
        AnimationState? original = Find(name);
        if (original is null)
        {
            return null;
        }

        AnimationState fresh = original.IsInUse ? TakeCopy(original) : original;
        fresh.SetTime(0d);
        if (queue == QueueMode.PlayNow)
        {
            if (crossFade)
            {
                CrossFadeState(fresh, fadeLength, mode);
            }
            else
            {
                PlayState(fresh, mode);
            }
        }
        else
        {
            fresh.Pending = true;
            fresh.QueuedCrossFade = crossFade;
            fresh.QueuedFade = fadeLength;
            fresh.QueuedPlayMode = mode;
            _queue.Add(fresh);
        }

        return fresh;
    }

    // Keeps the state's bit in step with its enabled flag.
    internal void EnabledChanged(AnimationState state)
    {
        int slot = state.Slot;
        if (slot < 0)
        {
            return;
        }

        ulong[] bits = state.InCopies ? _copyBits : _stateBits;
        if (state.Enabled)
        {
            bits[slot >> 6] |= 1UL << slot;
        }
        else
        {
            bits[slot >> 6] &= ~(1UL << slot);
        }
    }

    // The first set bit at or after from, below count; count when there is none.
    private static int NextSet(ulong[] bits, int from, int count)
    {
        while (from < count)
        {
            int word = from >> 6;
            ulong rest = bits[word] >> (from & 63);
            if (rest != 0)
            {
                return Math.Min(count, from + BitOperations.TrailingZeroCount(rest));
            }

            from = (word + 1) << 6;
        }

        return count;
    }

    // A state joins the end of its list.
    private void Slotted(AnimationState state, bool copy, int slot)
    {
        state.InCopies = copy;
        state.Slot = slot;
        ref ulong[] bits = ref copy ? ref _copyBits : ref _stateBits;
        if (bits.Length <= slot >> 6)
        {
            Array.Resize(ref bits, Math.Max((slot >> 6) + 1, 2 * bits.Length));
        }

        EnabledChanged(state);
    }

    // After states left the lists: every slot and bit afresh.
    private void Reslot()
    {
        Array.Clear(_stateBits);
        Array.Clear(_copyBits);
        for (int i = 0; i < _states.Count; i++)
        {
            Slotted(_states[i], false, i);
        }

        for (int i = 0; i < _copies.Count; i++)
        {
            Slotted(_copies[i], true, i);
        }
    }

    // Before the lists change: a walk under way goes on over a copy of them as they were.
    private void KeepWalk()
    {
        if (_walkStates < 0 || _walkCopied)
        {
            return;
        }

        int count = _states.Count + _copies.Count;
        if (_scratch.Length < count)
        {
            _scratch = new AnimationState[Math.Max(count, _scratch.Length * 2)];
        }

        _states.CopyTo(_scratch);
        _copies.CopyTo(_scratch, _states.Count);
        _walkCopied = true;
    }

    private AnimationState TakeCopy(AnimationState original)
    {
        AnimationState? copy = null;
        for (int i = 0; i < _copies.Count; i++)
        {
            if (!_copies[i].IsInUse)
            {
                copy = _copies[i];
                break;
            }
        }

        if (copy is null)
        {
            copy = new AnimationState(this, original.Clip, original.Name);
            KeepWalk();
            _copies.Add(copy);
            Slotted(copy, true, _copies.Count - 1);
        }

        copy.BecomeCopyOf(original);
        return copy;
    }

    private void StartDueQueued()
    {
        for (int i = 0; i < _queue.Count;)
        {
            AnimationState state = _queue[i];
            if (IsBlocked(state))
            {
                i++;
                continue;
            }

            _queue.RemoveAt(i);
            state.Pending = false;
            if (state.QueuedCrossFade)
            {
                CrossFadeState(state, state.QueuedFade, state.QueuedPlayMode);
            }
            else
            {
                PlayState(state, state.QueuedPlayMode);
            }
        }
    }

    // A queued state waits for the states it would stop, except those already fading out and,
    // for a cross-fade, a once-clip that ends within the fade.
    private bool IsBlocked(AnimationState queued) => IsBlocked(_states, queued) || IsBlocked(_copies, queued);

    private static bool IsBlocked(List<AnimationState> states, AnimationState queued)
    {
        for (int i = 0; i < states.Count; i++)
        {
            AnimationState other = states[i];
            if (other == queued || !other.Enabled || other.StopWhenFaded
                || (queued.QueuedPlayMode == PlayMode.StopSameLayer && other.Layer != queued.Layer))
            {
                continue;
            }

            bool endsWithinFade = queued.QueuedCrossFade && queued.QueuedFade > 0f && other.WrapMode == WrapMode.Once
                && other.Speed > 0f && other.Length - other.Time <= queued.QueuedFade * other.Speed;
            if (!endsWithinFade)
            {
                return true;
            }
        }

        return false;
    }

    private void StopWithCopies(AnimationState state)
    {
        state.Stop();
        if (state.Pending)
        {
            Unqueue(state);
        }

        for (int i = 0; i < _copies.Count; i++)
        {
            AnimationState copy = _copies[i];
            if (copy.Original == state)
            {
                copy.Stop();
                if (copy.Pending)
                {
                    Unqueue(copy);
                }
            }
        }
    }

    private void EnsureBuilt()
    {
        if (!_built)
        {
            _built = true;
            AddTableStates();
        }
    }

    private void AddTableStates()
    {
        if (_clips is null)
        {
            return;
        }

        IReadOnlyList<AnimationClip> clips = _clips.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            AddState(clips[i], clips[i].Name);
        }
    }

    private AnimationState AddState(AnimationClip clip, string name)
    {
        var state = new AnimationState(this, clip, name);
        KeepWalk();
        _states.Add(state);
        Slotted(state, false, _states.Count - 1);
        _byName.Add(name, state);
        return state;
    }

    private void RemoveState(AnimationState state)
    {
        KeepWalk();
        StopWithCopies(state);
        state.Removed = true;
        state.Slot = -1;
        _states.Remove(state);
        _byName.Remove(state.Name);
        for (int i = _copies.Count - 1; i >= 0; i--)
        {
            if (_copies[i].Original == state)
            {
                _copies[i].Removed = true;
                _copies[i].Slot = -1;
                _copies.RemoveAt(i);
            }
        }

        Reslot();
    }

    private void ClearStates()
    {
        KeepWalk();
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            RemoveState(_states[i]);
        }

        for (int i = 0; i < _copies.Count; i++)
        {
            _copies[i].Removed = true;
            _copies[i].Slot = -1;
        }

        _copies.Clear();
        Reslot();
        _queue.Clear();
    }
}
