/*
 * Exercises the on-disk content cache by starting headless games on a temporary folder, loading
 * pictures and sounds by name, and reading the counters of what was generated and what came from
 * the cache. A "second start" is a second host on the same folder, with counters of its own. Cache
 * files are written in the background, so the tests call Flush before they look at a file or start
 * the next host. Other tests plant files by hand through ContentDiskCache, or check the build
 * identity that names the cache's folder.
 */
using Kestrin.Content.Caching;
using Kestrin.Content.Pictures;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Rendering;

namespace Kestrin.Content.Tests;

public sealed class CacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each test an empty cache
    /// and its counts start from nothing.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrin-cache-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created also ends here, since DirectoryNotFoundException is an
        // IOException; cleaning up must not fail a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Prewarming is off unless asked for, so the counters show just the loads the test makes
    /// itself. The caller disposes the host.
    /// </summary>
    private (HeadlessHost host, ContentLibrary content) Start(ContentPrewarm prewarm = ContentPrewarm.None)
    {
        var host = new HeadlessHost(1, _dir);
        return (host, GameContent.Register(host.Runtime, new ContentOptions { Prewarm = prewarm }));
    }

    [Fact]
    public void ASecondStartReadsTheSamePixelsFromDisk()
    {
        var (h1, c1) = Start();
        var cold = h1.Runtime.Resources.Load<Sprite>("Enemy/3/idle/2").texture.Pixels;
        var clipCold = h1.Runtime.Resources.Load<Kestrin.Engine.Audio.AudioClip>("Sounds/Buff2").Samples;
        c1.Flush();
        // Two items, not three: the sprite "Enemy/3/idle/2" is cut from the sheet "Enemy/3", which
        // is generated and stored whole, and the sound is the other.
        Assert.Equal(2, c1.Stats.GeneratedCount);
        Assert.True(File.Exists(c1.Disk.FileFor("Enemy/3", ".png")));
        Assert.StartsWith(Path.Combine(_dir, "ContentCache", ContentVersion.Current), c1.Disk.FileFor("Enemy/3", ".png"));

        var (h2, c2) = Start();
        var warm = h2.Runtime.Resources.Load<Sprite>("Enemy/3/idle/2").texture.Pixels;
        var clipWarm = h2.Runtime.Resources.Load<Kestrin.Engine.Audio.AudioClip>("Sounds/Buff2").Samples;
        // Zero generated and two hits prove that the data came from disk; equal pixels alone could
        // also come from painting the sheet again.
        Assert.Equal(0, c2.Stats.GeneratedCount);
        Assert.Equal(2, c2.Stats.CacheHitCount);
        Assert.Equal(cold, warm);
        Assert.Equal(clipCold, clipWarm);
        h1.Dispose(); h2.Dispose();
    }

    [Fact]
    public void APictureReleasedRightAfterPaintingStillReachesTheDisk()
    {
        // The window's renderer drops a texture's pixels once uploaded, often before the background write runs.
        var (h1, c1) = Start();
        var tex = h1.Runtime.Resources.Load<Sprite>("Enemy/3/idle/2").texture;
        // The reference must be taken before ReleasePixels, which drops the texture's own pixels.
        var painted = tex.Pixels;
        tex.ReleasePixels();
        c1.Flush();
        var (h2, c2) = Start();
        Assert.Equal(painted, h2.Runtime.Resources.Load<Sprite>("Enemy/3/idle/2").texture.Pixels);
        // The hit shows that the file was written despite the release; a repaint would satisfy the
        // pixel comparison too.
        Assert.Equal(1, c2.Stats.CacheHitCount);
        h1.Dispose(); h2.Dispose();
    }

    [Fact]
    public void ABrokenCacheFileIsPaintedAgain()
    {
        var disk = new ContentDiskCache(_dir, ContentVersion.Current);
        Directory.CreateDirectory(disk.Folder);
        // Both files lie exactly where the cache looks but hold only 6 and 3 bytes, so finding a
        // file is not enough: its content has to decode.
        File.WriteAllBytes(disk.FileFor("Swords/7", ".png"), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2 });
        File.WriteAllBytes(disk.FileFor("Sounds/Slash", ".wav"), new byte[] { 1, 2, 3 });
        var (host, content) = Start();
        Assert.NotNull(host.Runtime.Resources.Load<Sprite>("Swords/7"));
        Assert.NotNull(host.Runtime.Resources.Load<Kestrin.Engine.Audio.AudioClip>("Sounds/Slash"));
        Assert.Equal(2, content.Stats.GeneratedCount);
        content.Flush();
        // Decoding the file after the flush shows that the repaint replaced the broken one, so the
        // next start can use it.
        Assert.NotNull(PictureRenderer.DecodeSheet("Swords/7", PictureCatalog.GetRecipe("Swords/7"), File.ReadAllBytes(disk.FileFor("Swords/7", ".png"))));
        host.Dispose();
    }

    [Fact]
    public void PicturesCachedByAnotherBuildOfTheGeneratorsAreNeverServed()
    {
        // What an older painter left under its own build identity: a different picture under the same name.
        var (h1, c1) = Start();
        h1.Runtime.Resources.Load<Sprite>("Swords/1");
        c1.Flush();
        var older = new ContentDiskCache(_dir, "0123456789abcdef");
        Directory.CreateDirectory(older.Folder);
        // Swords/1 is stored under the name Swords/7 in the other build's folder. A lookup that
        // ignored the build identity would count a hit here and show the wrong sword.
        File.Copy(c1.Disk.FileFor("Swords/1", ".png"), older.FileFor("Swords/7", ".png"));
        h1.Dispose();

        var (h2, c2) = Start();
        var sword = h2.Runtime.Resources.Load<Sprite>("Swords/7");
        Assert.NotNull(sword);
        Assert.Equal(1, c2.Stats.GeneratedCount);
        Assert.Equal(0, c2.Stats.CacheHitCount);
        h2.Dispose();
    }

    [Fact]
    public void TheBuildIdentityFollowsTheAssembliesItIsTakenFrom()
    {
        var content = typeof(ContentVersion).Assembly;
        var engine = typeof(HeadlessHost).Assembly;
        Assert.Equal(ContentVersion.Of(content, typeof(SkiaSharp.SKBitmap).Assembly), ContentVersion.Current);
        Assert.NotEqual(ContentVersion.Of(content), ContentVersion.Of(engine));
        // The order of the assemblies is part of the identity, so swapping the arguments gives
        // another value.
        Assert.NotEqual(ContentVersion.Of(content, engine), ContentVersion.Of(engine, content));
        // The identity is also a folder name under ContentCache, so its form is fixed: 16
        // lower-case hexadecimal digits.
        Assert.Matches("^[0-9a-f]{16}$", ContentVersion.Current);
    }

    [Fact]
    public void OlderGeneratorVersionsAreRemoved()
    {
        var old = Path.Combine(_dir, "ContentCache", "v0");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "Swords~1.png"), "stale");
        var disk = new ContentDiskCache(_dir, ContentVersion.Current);
        // "v0" is a sibling of the current version's folder, so it goes even though its name does
        // not look like a build identity.
        disk.RemoveOtherVersions();
        Assert.False(Directory.Exists(old));
    }

    [Fact]
    public void PrewarmingPreparesTheMainSceneAndLoadsShareIt()
    {
        var (host, content) = Start(ContentPrewarm.MainScene);
        content.Flush();
        Assert.True(content.Pictures.IsLoaded("Enemy/17"));
        Assert.True(content.Pictures.IsLoaded("NewBG/0/BG"));
        // Taken after the prewarm and compared again after the loads, so the test needs no fixed
        // number and still notices a picture or sound made twice.
        int made = content.Stats.GeneratedCount;
        Assert.NotNull(host.Runtime.Resources.Load<Sprite>("Enemy/17/idle/1"));
        Assert.NotNull(host.Runtime.Resources.Load<Kestrin.Engine.Audio.AudioClip>("Music/Main"));
        Assert.Equal(made, content.Stats.GeneratedCount);
        host.Dispose();
    }
}
