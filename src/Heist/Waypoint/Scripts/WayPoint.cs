using System.Globalization;
using System.Numerics;
using Heist.Platform.Core;
using Heist.Platform.Graphics;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>
/// The objective marker: an icon on the interface that shows where the objective lies and how far it is. Each
/// physics step it projects the objective into the screen, slides the icon towards that point inside a margin
/// from the edges (to the opposite side edge when the objective is behind the player) and writes the distance in
/// whole metres. Each frame it fades out near the objective and back in away from it, and while visible decides
/// at which edge, if any, the icon is held and tells <see cref="onClamp"/> (bind <see cref="Clamping"/> there to
/// turn the edge arrow).
/// </summary>
public sealed class WayPoint : Component
{
    /// <summary>The marker's bound event list, called each frame while it is visible.</summary>
    public sealed class OnClamp : EventList { }

    /// <summary>At this distance from the objective or nearer the marker fades out.</summary>
    public float Hide_Range;
    public Image? UIWayPoint;
    public TextLabel? DistanceTxt;
    public Camera? cam;
    public Transform? Player;
    public Transform? target;
    public Transform? Arrow;
    /// <summary>Shown while the icon is in the free area, hidden while it is held at an edge.</summary>
    public SceneObject? HideOnClamp;
    public CanvasGroup? Group;
    /// <summary>Added to the objective's position before it is projected.</summary>
    public Vector3 offset;
    public OnClamp onClamp = new();
    /// <summary>The edge the icon is held at: 0 right, 90 top, 180 left, 270 bottom, -1 none.</summary>
    public float ClampDirection;
    public float Distance;
    public bool isHide;
    public Vector3 pos;
    public float minX;
    public float maxX;
    public float minY;
    public float maxY;

    // Distance labels by whole metres, made once each, so the label is written without building text.
    private static readonly string?[] MetreTexts = new string?[4096];
    private Screen? _screen;

    public OnClamp onClick
    {
        get => onClamp;
        set => onClamp = value;
    }

    protected override void OnStart()
    {
        _screen = World.GetSystem<Screen>();
        var size = UIWayPoint!.Rect.PixelSize;
        minX = size.X;
        maxX = ScreenWidth - size.X;
        minY = size.Y;
        maxY = ScreenHeight - size.Y;
        // An icon too big for the screen has no free area to move in: it stays at the middle.
        if (minX > maxX) minX = maxX = ScreenWidth / 2f;
        if (minY > maxY) minY = maxY = ScreenHeight / 2f;
    }

    protected override void OnPhysicsStep()
    {
        if (!Present(Player) || !Present(target)) return;
        isHide = Vector3.Distance(target!.Position, Player!.Position) <= Hide_Range;

        pos = cam!.WorldToScreenPoint(target.Position + offset);
        if (Vector3.Dot(Player.Forward, target.Position - Player.Position) < 0f)
        {
            int half = ScreenWidth / 2;
            pos.X = pos.X < half ? maxX + 2f : minX - 2f;
        }
        float cx = Math.Clamp(pos.X, minX - 2f, maxX + 2f);
        float cy = Math.Clamp(pos.Y, minY - 2f, maxY + 2f);

        float t = MathUtil.Clamp01(40f * Time.DeltaTime);
        var icon = UIWayPoint!.Transform;
        icon.Position = Vector3.Lerp(icon.Position, new Vector3(cx, cy, 0f), t);

        Distance = Vector3.Distance(target.Position, Player.Position);
        DistanceTxt!.text = MetresText(Distance);
    }

    protected override void OnUpdate()
    {
        float alpha = Group!.alpha;
        if (isHide)
        {
            Group.alpha = alpha + (0f - alpha) * MathUtil.Clamp01(8f * Time.DeltaTime);
            return;
        }
        if (alpha < 0.9f) Group.alpha = alpha + (1f - alpha) * MathUtil.Clamp01(3f * Time.DeltaTime);
        CheckClamp();
    }

    /// <summary>Decides at which edge the icon is held (left before right before bottom before top) and tells the listeners.</summary>
    public void CheckClamp()
    {
        var p = UIWayPoint!.Transform.Position;
        if (p.X < minX) SetThenCall(180f);
        else if (p.X > maxX) SetThenCall(0f);
        else if (p.Y < minY) SetThenCall(270f);
        else if (p.Y > maxY) SetThenCall(90f);
        else
        {
            // Back inside: the listeners still see the last edge this frame.
            onClamp.Invoke();
            ClampDirection = -1f;
        }
    }

    /// <summary>Shows the edge arrow turned towards the objective while the icon is held at an edge, else the free-area look.</summary>
    public void Clamping()
    {
        if (ClampDirection == -1f)
        {
            Arrow!.SceneObject.SetActive(false);
            HideOnClamp!.SetActive(true);
            return;
        }
        Arrow!.SceneObject.SetActive(true);
        Arrow.Rotation = MathUtil.FromEulerDegrees(0f, 0f, ClampDirection);
        HideOnClamp!.SetActive(false);
    }

    private void SetThenCall(float direction)
    {
        ClampDirection = direction;
        onClamp.Invoke();
    }

    private int ScreenWidth => _screen?.Width ?? Screen.DefaultWidth;
    private int ScreenHeight => _screen?.Height ?? Screen.DefaultHeight;

    private static bool Present(Transform? t) => t != null && SceneObject.IsAlive(t.SceneObject);

    private static string MetresText(float distance)
    {
        float whole = MathF.Round(distance, MidpointRounding.AwayFromZero);
        if (whole >= 0f && whole < MetreTexts.Length)
        {
            int n = (int)whole;
            return MetreTexts[n] ??= n.ToString(CultureInfo.InvariantCulture) + "m";
        }
        return distance.ToString("0", CultureInfo.InvariantCulture) + "m";
    }
}
