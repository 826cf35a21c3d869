/*
 * Loads sprites, textures, sheets and clips by path through a runtime without a window, and checks
 * which paths resolve and which give null. The constructor creates the host on a temporary folder
 * and registers the game content on its runtime; the tests then go through that runtime. xUnit
 * builds a new instance for each test case, so log lines and loaded objects do not carry over from
 * one path to the next.
 */
using Kestrin.Content.Pictures;
using Kestrin.Engine.Audio;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Rendering;

namespace Kestrin.Content.Tests;

public sealed class ResourceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrin-content-tests-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly ContentLibrary _content;

    public ResourceTests()
    {
        _host = new HeadlessHost(1, _dir);
        _content = GameContent.Register(_host.Runtime, new ContentOptions { Prewarm = ContentPrewarm.None, UseDiskCache = false });
    }

    public void Dispose()
    {
        // The order matters: the library is flushed while its host still exists, and the folder is
        // deleted only after the host that was created on it is disposed.
        _content.Flush();
        _host.Dispose();
        // A folder that is missing or still in use raises an IOException, which is ignored so that
        // cleanup cannot fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("Swords/0")]
    [InlineData("Swords/12")]
    [InlineData("Swords/500")]
    [InlineData("Enemy/1/idle/1")]
    [InlineData("Enemy/17/attack/1")]
    [InlineData("Enemy/9/die/1")]
    [InlineData("NewBG/0/BG")]
    [InlineData("NewBG/7/Fr")]
    [InlineData("NewBG/11/Mountain")]
    [InlineData("NewBG/3/Land")]
    [InlineData("NewBG/10/Tower")]
    [InlineData("SubHeroes/9")]
    [InlineData("Pets/0")]
    [InlineData("Plates/Cloud/9")]
    [InlineData("Particles/NewHighscore")]
    [InlineData("UI/TimingBar/Fill")]
    [InlineData("UI/Icon/Crystal")]
    public void PathsInTheRangesLoadAsSpritesAndTextures(string path)
    {
        var sprite = _host.Runtime.Resources.Load<Sprite>(path);
        Assert.NotNull(sprite);
        // Both requests must give the same texture instance, so asking for a path as a texture
        // does not make a second copy.
        Assert.Same(sprite.texture, _host.Runtime.Resources.Load<Texture2D>(path));
        // A texture holds four bytes per pixel, without padding between rows.
        Assert.Equal(sprite.texture.width * sprite.texture.height * 4, sprite.texture.Pixels.Length);
    }

    [Fact]
    public void AnEnemySheetLoadsAsItsFiveFramesInAnimatorOrder()
    {
        // Indexes 0 to 2 are the idle frames 1 to 3, index 3 is the die frame and index 4 the
        // attack frame. Code that picks frames by index depends on this order.
        var frames = _host.Runtime.Resources.Load<Sprite[]>("Enemy/5");
        Assert.Equal(5, frames.Length);
        var r = _host.Runtime.Resources;
        Assert.Same(frames[0], r.Load<Sprite>("Enemy/5/idle/1"));
        Assert.Same(frames[2], r.Load<Sprite>("Enemy/5/idle/3"));
        Assert.Same(frames[3], r.Load<Sprite>("Enemy/5/die/1"));
        Assert.Same(frames[4], r.Load<Sprite>("Enemy/5/attack/1"));
    }

    /// <summary>
    /// The cases sit just past the edges: 500 is the last sword and 501 fails. Numbers have one
    /// spelling, so 12 loads but 012 does not. Parts depend on the theme: theme 3 has Land and
    /// theme 4 has none.
    /// </summary>
    [Theory]
    [InlineData("Swords/501")]
    [InlineData("Swords/-1")]
    [InlineData("Swords/012")]
    [InlineData("Swords/")]
    [InlineData("Enemy/0")]
    [InlineData("Enemy/18")]
    [InlineData("Enemy/3/idle/4")]
    [InlineData("NewBG/12/BG")]
    [InlineData("NewBG/4/Land")]
    [InlineData("NewBG/11/Tower")]
    [InlineData("SubHeroes/10")]
    [InlineData("Pets/14")]
    [InlineData("UI/Icon/Nope")]
    [InlineData("Sounds/Missing")]
    [InlineData("../../etc/passwd")]
    public void PathsOutsideTheRangesAreNullWithOneLogLine(string path)
    {
        Assert.Null(_host.Runtime.Resources.Load<Sprite>(path));
        // The second load of the same path must give null again without adding another log line,
        // which the Single check below confirms.
        Assert.Null(_host.Runtime.Resources.Load<Sprite>(path));
        Assert.Single(_host.Runtime.Log.Recent, l => l.Contains($"'{path}'"));
    }

    [Fact]
    public void ClipsLoadByPathAndPicturesAreNotClips()
    {
        var clip = _host.Runtime.Resources.Load<AudioClip>("Sounds/MonsterDead");
        Assert.NotNull(clip);
        // The path is valid here, but the requested type does not match what it holds, so the
        // result is null in both directions.
        Assert.Null(_host.Runtime.Resources.Load<AudioClip>("Swords/3"));
        Assert.Null(_host.Runtime.Resources.Load<Sprite>("Sounds/MonsterDead"));
    }

    [Fact]
    public void EveryThemePartTheCatalogueListsLoads()
    {
        // The parts come from the catalogue itself, so a theme or part added there is covered
        // without a change here.
        for (int t = 0; t < PictureCatalog.ThemeCount; t++)
            foreach (var part in PictureCatalog.ThemeParts(t))
                Assert.NotNull(_host.Runtime.Resources.Load<Sprite>(ContentPaths.Theme(t, part)));
    }

    [Fact]
    public void RegistrationSetsTheDefaultFontAndEnglish()
    {
        Assert.NotNull(_host.Runtime.DefaultFont);
        Assert.Equal("English", _host.Runtime.Localization.CurrentLanguage);
        Assert.Equal("Training Sword", _host.Runtime.Localization.GetTranslation("SwordName0"));
    }
}
