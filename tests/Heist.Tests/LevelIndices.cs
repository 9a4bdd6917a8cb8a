namespace Heist.Tests;

/// <summary>Every level index of the level opener's list, for a theory run once a level.</summary>
public static class LevelIndices
{
    public static TheoryData<int> All => new(Enumerable.Range(0, LevelList.Count));
}
