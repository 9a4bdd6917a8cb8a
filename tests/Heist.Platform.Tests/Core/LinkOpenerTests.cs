/*
 * Checks which addresses LinkOpener accepts and in what form it passes them on. A headless game
 * records accepted addresses in Opened instead of starting a browser, so the tests can compare
 * them. Refused ones leave Opened empty and put one line in the error log.
 */
using Heist.Platform.Hosting;

namespace Heist.Platform.Tests.Core;

public sealed class LinkOpenerTests
{
    /// <summary>
    /// The third case shows the normal form: spaces around the address are trimmed and scheme and
    /// host become lower case.
    /// </summary>
    [Theory]
    [InlineData("https://heist.example/privacy", "https://heist.example/privacy")]
    [InlineData("http://heist.example/games?from=menu", "http://heist.example/games?from=menu")]
    [InlineData("  HTTPS://Heist.Example/rate  ", "https://heist.example/rate")]
    [InlineData("https://heist.example/a b", "https://heist.example/a%20b")] // handed over escaped, as one argument
    public void Web_addresses_are_handed_to_the_default_handler_headless_only_recorded(string address, string handed)
    {
        using var game = TestWorld.Create();
        var links = game.World.GetSystem<LinkOpener>()!;
        Assert.True(links.Open(address));
        Assert.Equal(new[] { handed }, links.Opened);
        Assert.Empty(game.Log.ErrorLines);
    }

    /// <summary>
    /// Covers addresses with no scheme, other schemes, no host, text before the scheme, and a line
    /// break inside.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("heist.example/privacy")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://heist.example/file")]
    [InlineData("mailto:someone@heist.example")]
    [InlineData("https://")]
    [InlineData("--help https://heist.example")]
    [InlineData("https://heist.example/\n; rm -rf ~")]
    public void Anything_else_is_refused_with_one_line_naming_it_and_nothing_is_started(string address)
    {
        using var game = TestWorld.Create();
        var links = game.World.GetSystem<LinkOpener>()!;
        Assert.False(links.Open(address));
        Assert.Empty(links.Opened);
        var line = Assert.Single(game.Log.ErrorLines);
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith($"Not opening '{address.Replace("\n", "\\u000a")}'", line);
    }
}
