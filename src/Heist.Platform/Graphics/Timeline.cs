using Heist.Platform.Core;

namespace Heist.Platform.Graphics;

/// <summary>
/// A scripted piece that plays when its object is activated: it starts its clip on an animation and runs its
/// shots one after another (each shot's object active for its duration, the others inactive), in game time,
/// then invokes <see cref="onFinished"/>. Activating it again plays it again from the start.
/// </summary>
public sealed class Timeline : Component, IMovesObject
{
    public Animation? animation;
    public string clip = "";
    public TimelineShot[] shots = Array.Empty<TimelineShot>();
    /// <summary>Switch the last shot's object off at the end (otherwise it stays on).</summary>
    public bool endShotsOff;
    public bool playOnEnable = true;
    public EventList onFinished = new();

    private Sequence? _run;

    public bool IsPlaying { get; private set; }
    public bool MovesObject => true;

    protected override void OnEnabled()
    {
        if (playOnEnable) Play();
    }

    public void Play()
    {
        StopSequence(_run);
        _run = StartSequence(Run());
    }

    private IEnumerator<Wait> Run()
    {
        IsPlaying = true;
        if (animation != null && clip.Length > 0) animation.Play(clip);
        for (int i = 0; i < shots.Length; i++)
        {
            for (int k = 0; k < shots.Length; k++)
                if (k != i) shots[k].target?.SetActive(false);
            shots[i].target?.SetActive(true);
            yield return Wait.ForSeconds(shots[i].duration);
        }
        if (endShotsOff && shots.Length > 0) shots[^1].target?.SetActive(false);
        while (animation != null && clip.Length > 0 && animation.IsPlayingClip(clip)) yield return Wait.NextFrame;
        IsPlaying = false;
        onFinished.Invoke();
    }
}
