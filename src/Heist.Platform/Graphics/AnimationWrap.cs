namespace Heist.Platform.Graphics;

/// <summary>What a clip does at its end: stop there, start over, or turn back.</summary>
public enum AnimationWrap { Once, Loop, PingPong }
