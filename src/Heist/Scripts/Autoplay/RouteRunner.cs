using System.Globalization;
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Packages;
using Heist.Platform.Ui;
using static System.FormattableString;

namespace Heist;

/// <summary>
/// Plays a route's steps one after another, a frame at a time: each frame the current step reads the world (where
/// the player and the target are, what the probe rests on, where the camera looks, which buttons are up) and
/// sets the bot's hands; it is done when what it waits for holds, and it fails, saying why, when it gives up.
/// Steps never move or call game objects: the game answers the hands as it answers a player.
/// </summary>
internal sealed partial class RouteRunner
{
    public enum Status { Going, Done, Failed }

    private const float DefaultWaitLimit = 30f;
    private const float DefaultPressLimit = 5f;
    private const float DefaultUseLimit = 3f;

    private readonly World _world;
    private readonly BotHands _hands;
    private AutoplayStep[] _steps = Array.Empty<AutoplayStep>();
    private float _stallSeconds = 4f;
    private int _index;
    private float _viewPitch = 30f;
    private string? _why;

    // The current step's progress.
    private float _began;
    private int _phase;
    // An ad cut this step's click short: the click may have gone through before the ad came up.
    private bool _cutShort;
    private int _frames;
    // When the probe began resting steadily on the thing to use, or when Interact was pressed on it.
    private float _steadySince;
    private int _tries;
    private int _usesAtPress;
    private float _best;
    private float _bestAt;
    private float _lastAngle;
    private Interact? _probe;
    // What last kept a Use's probe from resting steadily on its target, and where the probe went instead.
    private Unsteady _unsteady;
    private SceneObject? _probeWentTo;

    public RouteRunner(World world, BotHands hands)
    {
        _world = world;
        _hands = hands;
    }

    /// <summary>The level index whose card ChooseLevel presses.</summary>
    public int Level { get; set; }
    public bool Finished => _index >= _steps.Length;
    /// <summary>Why the route failed: the step, by number and name, and what went wrong.</summary>
    public string? Failure { get; private set; }

    public void Begin(AutoplayStep[] steps, float stallSeconds)
    {
        _steps = steps;
        _stallSeconds = stallSeconds;
        Failure = null;
        _index = 0;
        _viewPitch = _world.FindComponent<AvatarCamera>()?.pitch ?? _viewPitch;
        BeginStep();
    }

    /// <summary>
    /// A full-screen ad came up and took the pointer: a click of this step is made again once the ad has gone,
    /// if its button can still be pressed then (one that went through has usually been covered or taken away).
    /// </summary>
    public void Interrupt()
    {
        if (Finished || _phase != 1) return;
        var step = _steps[_index];
        if (step.@do is not (AutoplayAction.Press or AutoplayAction.ChooseLevel or AutoplayAction.LeaveHiding)) return;
        _phase = 0;
        _began = Now;
        _cutShort = true;
    }

    public void Stop()
    {
        _index = _steps.Length;
        _hands.LetGo();
    }

    public Status Tick()
    {
        if (Finished) return Status.Done;
        var step = _steps[_index];
        var status = Play(step);
        if (status == Status.Failed)
        {
            Failure = $"step {_index + 1} of {_steps.Length} ({step}) {_why}";
            Stop();
            return Status.Failed;
        }
        if (status == Status.Done)
        {
            _hands.LetGo();
            _index++;
            if (Finished) return Status.Done;
            BeginStep();
        }
        return Status.Going;
    }

    private void BeginStep()
    {
        // One line a step, so that whoever authors a route can follow it in the log.
        _world.Log.Info(Invariant($"Autoplay step {_index + 1} of {_steps.Length} at {Now:0.0} s: {_steps[_index]}"));
        _began = Now;
        _phase = 0;
        _cutShort = false;
        _frames = 0;
        _tries = 0;
        _best = float.PositiveInfinity;
        _bestAt = Now;
        _lastAngle = float.PositiveInfinity;
        _probe = null;
        _unsteady = Unsteady.Never;
        _probeWentTo = null;
    }

    private Status Play(AutoplayStep step) => step.@do switch
    {
        AutoplayAction.WalkTo => Walk(step, run: false),
        AutoplayAction.RunTo => Walk(step, run: true),
        AutoplayAction.Use => Use(step.target!, step.seconds),
        AutoplayAction.Hide => Hide(step),
        AutoplayAction.LeaveHiding => LeaveHiding(),
        AutoplayAction.Wait => Elapsed >= step.seconds ? Status.Done : Status.Going,
        AutoplayAction.WaitCamera => WaitCamera(step),
        AutoplayAction.WaitActive => step.target!.ActiveInHierarchy ? Status.Done : TimedOut(step) ? Fail($"never came on in {Seconds(WaitLimit(step))}") : Status.Going,
        AutoplayAction.WaitInactive => !step.target!.ActiveInHierarchy ? Status.Done : TimedOut(step) ? Fail($"never went off in {Seconds(WaitLimit(step))}") : Status.Going,
        AutoplayAction.EnterCar => EnterCar(step),
        AutoplayAction.DriveTo => Drive(step),
        AutoplayAction.LeaveCar => LeaveCar(),
        AutoplayAction.Press => Press(step.target!.GetComponent<Button>(), step),
        AutoplayAction.ChooseLevel => Press(LevelCard(step.target!), step),
        AutoplayAction.Tap => Tap(step.button),
        _ => Fail("is not an action the bot knows"),
    };

    // ---- Waits ------------------------------------------------------------------------------------------------

    private static float WaitLimit(AutoplayStep step) => step.seconds > 0f ? step.seconds : DefaultWaitLimit;

    private bool TimedOut(AutoplayStep step) => Elapsed > WaitLimit(step);

    /// <summary>
    /// Until the camera's sweep is past the authored angle, or, with none, until it looks away from the place
    /// (outside its cone by a margin, and not turning back towards it), or it sees nothing any more.
    /// </summary>
    private Status WaitCamera(AutoplayStep step)
    {
        var aim = step.target!.GetComponentInChildren<SecurityCameraAim>(true)!;
        if (step.angle is float angle)
        {
            if (angle >= 0f ? aim.CurrentAngle >= angle : aim.CurrentAngle <= angle) return Status.Done;
            return TimedOut(step) ? Fail($"never swept past {angle.ToString("0", CultureInfo.InvariantCulture)} degrees in {Seconds(WaitLimit(step))}") : Status.Going;
        }

        var eye = step.target.GetComponentInChildren<SecurityCameraDetection>(true);
        var place = step.at ?? GameManager.Instance?.Player ?? _world.FindWithTag("Player");
        if (eye == null || !eye.IsActiveAndEnabled || place == null) return Status.Done;
        var to = place.Transform.Position + Vector3.UnitY * aim.targetHeight - aim.Transform.Position;
        float off = to.LengthSquared() < 1e-6f ? 0f
            : MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), aim.Transform.Forward), -1f, 1f)) * MathUtil.Rad2Deg;
        bool turningAway = off >= _lastAngle;
        _lastAngle = off;
        if (to.Length() > eye.range || off > eye.coneAngle * 0.5f + CameraMargin && turningAway) return Status.Done;
        return TimedOut(step) ? Fail($"never looked away from {place.Path} in {Seconds(WaitLimit(step))}") : Status.Going;
    }

    // Degrees beyond the camera's cone that count as looking away: the player still has to cross.
    private const float CameraMargin = 10f;

    // ---- Screen buttons ---------------------------------------------------------------------------------------

    /// <summary>Clicks the button where it is drawn, once a pointer there would press it.</summary>
    private Status Press(Button? button, AutoplayStep step)
    {
        var ui = _world.GetSystem<UiSystem>();
        if (button == null || ui == null) return Fail("has no button to press");
        if (_phase == 1) return _hands.Clicking ? Status.Going : Status.Done;
        if (!ui.CanPress(button))
        {
            // Pressed before an ad came up, the button has usually been covered or taken away by what it opened.
            if (_cutShort) return Status.Done;
            float limit = step.seconds > 0f ? step.seconds : DefaultPressLimit;
            return Elapsed > limit ? Fail($"found {button.SceneObject.Path} hidden, switched off or covered for {Seconds(limit)}") : Status.Going;
        }
        _hands.Click(Centre(button));
        _phase = 1;
        return Status.Going;
    }

    /// <summary>Taps the button, as a key is tapped, and goes on the frame after, whatever it did.</summary>
    private Status Tap(string button)
    {
        if (_phase == 1) return Status.Done;
        _hands.Press(button);
        _phase = 1;
        return Status.Going;
    }

    private Button? LevelCard(SceneObject selection)
    {
        var cards = selection.GetComponent<ModeLevelManager>()!.LevelBtn;
        if (Level < 0 || Level >= cards.Length || cards[Level] == null) return null;
        return cards[Level]._btn ?? cards[Level].GetComponent<Button>();
    }

    private static Vector2 Centre(Button button) =>
        Centre(((UiGraphic?)button.targetGraphic ?? button.GetComponent<UiGraphic>())?.Rect ?? button.GetComponent<UiRect>()!);

    /// <summary>The middle of a rectangle as drawn, in screen pixels from the bottom left.</summary>
    private static Vector2 Centre(UiRect rect)
    {
        var p = rect.Transform.TransformPoint(new Vector3(rect.LocalMin + rect.Size * 0.5f, 0f));
        return new Vector2(p.X, p.Y);
    }

    // ---- Helpers ----------------------------------------------------------------------------------------------

    private float Now => _world.Time.Time;
    private float Elapsed => Now - _began;

    private Status Fail(string why)
    {
        _why = why;
        return Status.Failed;
    }

    /// <summary>True when the distance has not shrunk by <paramref name="needed"/> metres for the stall time.</summary>
    private bool Stalled(float distance, float needed)
    {
        if (distance < _best - needed || float.IsPositiveInfinity(_best))
        {
            _best = distance;
            _bestAt = Now;
        }
        return Now - _bestAt > _stallSeconds;
    }

    private static string Seconds(float s) => s.ToString("0.#", CultureInfo.InvariantCulture) + " s";
}
