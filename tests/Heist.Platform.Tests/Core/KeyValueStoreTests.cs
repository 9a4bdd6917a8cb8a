/*
 * Checks that the key-value store keeps its data through restarts, interrupted writes and corrupt
 * files. Each test works on store.json in its own temporary folder and proves what reached the
 * disk by reading the file or opening a new store on it. The captured log shows which failures
 * were reported.
 */
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Core;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-store-").FullName;
    /// <summary>
    /// Given no file; captured lines are what ErrorLines is read from.
    /// </summary>
    private readonly DebugLog _log = new(null, null, capture: true);
    private string File_ => Path.Combine(_dir, "store.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_with_and_without_an_explicit_flush()
    {
        using (var store = new KeyValueStore(File_, _log))
        {
            store.SetInt("uLevels0", 3);
            store.Flush();
            store.SetInt("CutScene", 1); // no flush: written by the background writer or on dispose
        }
        // Opened only after the first store's block has disposed it, so the unflushed value is on
        // disk by now.
        using var again = new KeyValueStore(File_, _log);
        Assert.Equal(3, again.GetInt("uLevels0"));
        Assert.True(again.HasKey("CutScene"));
        Assert.False(again.HasKey("rrr"));
        Assert.Equal(0, again.GetInt("rrr", 0));
        Assert.Equal(5, again.GetInt("missing", 5));
    }

    [Fact]
    public void An_unflushed_write_reaches_the_disk_within_a_second_without_a_quit()
    {
        using var store = new KeyValueStore(File_, _log);
        store.SetInt("uLevels0", 2);
        // Polls the file while the store stays open, so neither Flush nor Dispose can be what
        // wrote it. The existence test comes first because the file appears only with the first
        // write.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(File_) && File.ReadAllText(File_).Contains("\"uLevels0\": 2"), TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_renaming_it_leaves_the_old_contents()
    {
        using (var store = new KeyValueStore(File_, _log))
        {
            store.SetInt("uLevels0", 1);
            store.Flush();
            // The hook runs once the temporary file is written and before it takes the real name,
            // so throwing here leaves both files behind.
            store.BeforeRename = () => throw new IOException("power cut");
            store.SetInt("uLevels0", 4);
            store.Flush(); // the write is reported, not thrown
            Assert.Contains(_log.ErrorLines, l => l.Contains("power cut"));
            Assert.True(File.Exists(File_ + ".tmp"));
            // Leaving the block disposes the store, which may try the write again; a hook that
            // still throws keeps the 4 out of store.json.
            store.BeforeRename = () => throw new IOException("still off");
        }
        using var after = new KeyValueStore(File_, _log);
        // 1 is the last value whose rename went through.
        Assert.Equal(1, after.GetInt("uLevels0"));
        Assert.False(File.Exists(File_ + ".tmp")); // the half-done write is cleared away
    }

    [Theory]
    [InlineData("{ \"uLevels0\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"uLevels0\": \"two\" }")]
    [InlineData("null")]
    public void A_corrupt_file_is_kept_aside_with_one_error_line_and_the_store_starts_empty(string contents)
    {
        // The cases are cut-off JSON, an array instead of an object, a value that is not a number,
        // and a bare null.
        File.WriteAllText(File_, contents);
        using var store = new KeyValueStore(File_, _log);
        Assert.Empty(store.Values);
        var aside = Directory.GetFiles(_dir, "store.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(contents, File.ReadAllText(aside[0]));
        Assert.Single(_log.ErrorLines);
        store.SetInt("uLevels0", 1);
        store.Flush();
        // The store is usable after the reset: a new file is written and reads back.
        Assert.Equal(1, new KeyValueStore(File_, _log).GetInt("uLevels0"));
    }

    [Fact]
    public void Corrupt_starts_within_one_second_each_keep_their_own_copy()
    {
        var contents = new[] { "{ \"uLevels0\": ", "[1]", "null" };
        foreach (var text in contents)
        {
            File.WriteAllText(File_, text);
            // Opening the store is what moves the corrupt file aside, so the next round can write
            // a fresh one.
            new KeyValueStore(File_, _log).Dispose();
        }
        // Both sides are sorted, as the order of the files found says nothing about the order of
        // the starts.
        var kept = Directory.GetFiles(_dir, "store.json.corrupt-*").Select(File.ReadAllText).Order();
        Assert.Equal(contents.Order(), kept);
    }
}
