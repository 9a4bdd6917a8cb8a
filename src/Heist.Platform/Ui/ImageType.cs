namespace Heist.Platform.Ui;

/// <summary>An image drawn whole, or filled to <see cref="Image.fillAmount"/> along its fill direction (bars).</summary>
public enum ImageType { Simple, Filled }
