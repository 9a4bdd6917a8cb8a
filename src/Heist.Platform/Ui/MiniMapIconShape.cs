namespace Heist.Platform.Ui;

/// <summary>The look of a minimap icon.</summary>
public enum MiniMapIconShape { Circle, Square, Arrow }
