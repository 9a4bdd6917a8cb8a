namespace Heist.Platform.Ui;

/// <summary>The direction a filled image grows in, from its origin side.</summary>
public enum FillMethod { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
