namespace Heist.Platform.Core;

/// <summary>A settings section that brings its own out-of-range values back into range, one error line for each.</summary>
public interface ICheckedSection
{
    void Check(DebugLog log);
}
