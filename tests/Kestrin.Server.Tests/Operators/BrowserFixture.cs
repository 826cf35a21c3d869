using Microsoft.Playwright;

namespace Kestrin.Server.Tests.Operators;

/// <summary>One headless Debian chromium for the console's browser tests, driven by Playwright (its own browser download is not used).</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    /// <summary>Debian's chromium; CI installs the package.</summary>
    public const string ChromiumPath = "/usr/bin/chromium";

    /// <summary>When set, every page the tests visit is saved there as a PNG.</summary>
    public const string ShotsVariable = "KESTRIN_CONSOLE_SHOTS";

    private IPlaywright playwright;

    public IBrowser Browser { get; private set; }

    public static bool Available => File.Exists(ChromiumPath);

    public async Task InitializeAsync()
    {
        if (!Available) return;
        playwright = await Playwright.CreateAsync();
        Browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ChromiumPath,
            Headless = true,
            // Tests run as root in CI, where chromium's sandbox cannot start.
            Args = ["--no-sandbox", "--disable-dev-shm-usage"],
        });
    }

    /// <summary>Saves the page as <paramref name="name"/>.png when screenshots are asked for.</summary>
    public static async Task ShotAsync(IPage page, string name)
    {
        string folder = Environment.GetEnvironmentVariable(ShotsVariable);
        if (string.IsNullOrWhiteSpace(folder)) return;
        Directory.CreateDirectory(folder);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(folder, name + ".png"), FullPage = true });
    }

    public async Task DisposeAsync()
    {
        if (Browser is not null) await Browser.DisposeAsync();
        playwright?.Dispose();
    }
}
