/*
 * Tests how resources are looked up by name through providers added to the runtime. Delegate
 * providers stand in for content so that a test can count calls or throw, and one test reads real
 * files from a temporary folder. Failures are observed through the host's log and its Faults list,
 * since Load itself returns null or a fallback.
 */
using Kestrin.Engine.Resources;
using Kestrin.Engine.Tests.Support;

namespace Kestrin.Engine.Tests.Resources;

public class ResourceTests
{
    [Fact]
    public void A_missing_resource_is_null_with_one_log_line_and_found_ones_are_cached()
    {
        using var host = TestGame.Start();
        var res = host.Runtime.Resources;
        int loads = 0;
        res.AddProvider(new DelegateResourceProvider<TextAsset>("csvSheet/", name => { loads++; return name == "chicken" ? new TextAsset("a,b") : null; }));

        Assert.Equal("a,b", res.Load<TextAsset>("csvSheet/chicken").text);
        Assert.Same(res.Load<TextAsset>("csvSheet/chicken"), res.Load<TextAsset>("csvSheet/chicken"));
        // Three loads of the same name reached the provider once.
        Assert.Equal(1, loads);

        Assert.Null(res.Load<TextAsset>("csvSheet/duck"));
        Assert.Null(res.Load<TextAsset>("csvSheet/duck"));
        // No provider is registered for this prefix, which counts as a missing resource as well.
        Assert.Null(res.Load<TextAsset>("Swords/12"));
        Assert.Null(res.Load<TextAsset>(""));
        Assert.Equal(1, host.ErrorCount("'csvSheet/duck'"));
        Assert.Equal(1, host.ErrorCount("'Swords/12'"));
    }

    [Fact]
    public void A_throwing_provider_is_logged_and_the_next_one_is_asked()
    {
        using var host = TestGame.Start();
        // The fault below is provoked on purpose and inspected afterwards, so it must not fail the
        // host.
        host.FailOnFault = false;
        var res = host.Runtime.Resources;
        res.AddProvider(new DelegateResourceProvider<TextAsset>("", _ => new TextAsset("fallback")));
        // Added last but asked first: were the fallback asked first, it would answer and no fault
        // would be recorded.
        res.AddProvider(new DelegateResourceProvider<TextAsset>("", _ => throw new IOException("disk gone")));
        Assert.Equal("fallback", res.Load<TextAsset>("Rune/7").text);
        Assert.Equal(1, host.ErrorCount("disk gone"));
        Assert.Equal("IOException in DelegateResourceProvider`1.load on 'Rune/7': disk gone", Assert.Single(host.Faults).ToString());
    }

    [Fact]
    public void Files_load_by_path_without_extension_and_never_from_outside_the_content_folder()
    {
        using var host = TestGame.Start();
        var root = Directory.CreateTempSubdirectory("kestrin-res").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content", "csvSheet"));
            File.WriteAllText(Path.Combine(root, "content", "csvSheet", "chicken.csv"), "x,y");
            // The file really exists one level above the content folder, so the null below cannot
            // be put down to a missing file.
            File.WriteAllText(Path.Combine(root, "secret.txt"), "do not read");
            host.Runtime.Resources.AddProvider(new FileResourceProvider(Path.Combine(root, "content")));
            Assert.Equal("x,y", host.Runtime.Resources.Load<TextAsset>("csvSheet/chicken").text);
            Assert.Null(host.Runtime.Resources.Load<TextAsset>("../secret"));
        }
        finally { Directory.Delete(root, true); }
    }
}
