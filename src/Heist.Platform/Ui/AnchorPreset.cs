namespace Heist.Platform.Ui;

/// <summary>
/// Shorthands for a rectangle's anchors: a corner, an edge's middle or the centre of the parent (anchors and
/// pivot both at that point), or Stretch to fill the parent. Custom keeps the authored anchors.
/// </summary>
public enum AnchorPreset { Custom, TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }
