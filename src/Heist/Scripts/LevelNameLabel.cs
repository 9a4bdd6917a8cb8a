using System.Globalization;
using Heist.Platform.Core;
using Heist.Platform.Ui;

namespace Heist;

/// <summary>Shows which level is about to be played ("LEVEL 3") on a label, when its scene starts.</summary>
public sealed class LevelNameLabel : Component
{
    public TextLabel? label;

    protected override void OnStart()
    {
        if (label == null) return;
        int level = AppController.SelectedLevel;
        label.text = level >= 0 && level < LevelList.Count ? "LEVEL " + (level + 1).ToString(CultureInfo.InvariantCulture) : "";
    }
}
