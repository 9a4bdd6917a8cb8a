using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// Plays named clips on its object and the descendants their tracks name, in game time. One clip plays at a
/// time: playing a clip starts it from its beginning; a clip that plays once holds its last pose and stops.
/// A name that is no clip of this animation plays nothing.
/// </summary>
public sealed class Animation : Component, IMovesObject
{
    public AnimationClip[] clips = Array.Empty<AnimationClip>();
    /// <summary>Clip started when the scene starts; empty for none.</summary>
    public string playOnStart = "";

    private Transform?[][] _targets = Array.Empty<Transform?[]>();
    private int _current = -1;
    private float _time;

    /// <summary>Whether any clip is playing.</summary>
    public bool IsPlaying => _current >= 0;
    public bool MovesObject => true;

    /// <summary>Only what its clips' tracks name, and what hangs below that, moves (a door's leaf, not its frame).</summary>
    public bool Moves(Transform below)
    {
        for (var t = below; t != null; t = t.Parent)
            for (int c = 0; c < _targets.Length; c++)
                if (Array.IndexOf(_targets[c], t) >= 0) return true;
        return false;
    }

    public string? CurrentClip => _current >= 0 ? clips[_current].ClipName : null;

    protected override void OnCreated()
    {
        _targets = new Transform?[clips.Length][];
        for (int c = 0; c < clips.Length; c++)
        {
            var tracks = clips[c]?.tracks ?? Array.Empty<AnimationTrack>();
            _targets[c] = new Transform?[tracks.Length];
            for (int k = 0; k < tracks.Length; k++)
            {
                var path = tracks[k].path;
                _targets[c][k] = path.Length == 0 ? Transform : Transform.Find(path);
                if (_targets[c][k] == null) Log.Error($"Animation on '{SceneObject.Path}': clip '{clips[c].ClipName}' animates '{path}', which is not below it.");
            }
        }
    }

    protected override void OnStart()
    {
        if (playOnStart.Length > 0) Play(playOnStart);
    }

    protected override void OnUpdate()
    {
        if (_current < 0) return;
        _time += Time.DeltaTime;
        var clip = clips[_current];
        float length = clip.Length;
        float t = _time;
        bool done = false;
        if (t >= length)
        {
            switch (clip.wrap)
            {
                case AnimationWrap.Once: t = length; done = true; break;
                case AnimationWrap.Loop: t = length > 0 ? t % length : 0f; break;
                case AnimationWrap.PingPong:
                    float p = length > 0 ? t % (2 * length) : 0f;
                    t = p > length ? 2 * length - p : p;
                    break;
            }
        }
        Apply(_current, t);
        if (done) _current = -1;
    }

    /// <summary>Starts the named clip from its beginning; false (and nothing plays) when there is no such clip.</summary>
    public bool Play(string clipName)
    {
        int index = IndexOf(clipName);
        if (index < 0) return false;
        _current = index;
        _time = 0f;
        Apply(index, 0f);
        return true;
    }

    public bool IsPlayingClip(string clipName) => _current >= 0 && clips[_current].ClipName == clipName;

    /// <summary>Stops where it is.</summary>
    public void Stop() => _current = -1;

    /// <summary>Puts the objects in the pose of a clip at a time, without playing it.</summary>
    public void Sample(string clipName, float time)
    {
        int index = IndexOf(clipName);
        if (index >= 0) Apply(index, time);
    }

    public bool HasClip(string clipName) => IndexOf(clipName) >= 0;

    private int IndexOf(string clipName)
    {
        if (string.IsNullOrEmpty(clipName)) return -1;
        for (int i = 0; i < clips.Length; i++)
            if (clips[i] != null && clips[i].ClipName == clipName) return i;
        return -1;
    }

    private void Apply(int clipIndex, float t)
    {
        var tracks = clips[clipIndex].tracks;
        var targets = _targets[clipIndex];
        for (int k = 0; k < tracks.Length; k++)
        {
            var target = targets[k];
            if (target == null) continue;
            var v = tracks[k].Sample(t);
            switch (tracks[k].property)
            {
                case AnimatedProperty.Position: target.LocalPosition = v; break;
                case AnimatedProperty.Rotation: target.LocalRotation = MathUtil.FromEulerDegrees(v); break;
                case AnimatedProperty.Scale: target.LocalScale = v; break;
            }
        }
    }
}
