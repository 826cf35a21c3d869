/*
 * Checks how command-line arguments become desktop options: given values, defaults, and arguments
 * that are refused. Parse either returns a complete options object or throws an ArgumentException
 * that names the option at fault.
 */
using Kestrin.Desktop.Hosting;

namespace Kestrin.Desktop.Tests.Hosting;

public class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = DesktopOptions.Parse(new[] { "--data", "/tmp/k", "--script", "play.txt", "--frames", "120", "--demo", "--size", "720x1280", "--frame-log", "frames.tsv", "--language", "korean" });
        Assert.Equal(Path.GetFullPath("/tmp/k"), o.DataPath);
        Assert.Equal("play.txt", o.ScriptPath);
        Assert.Equal(120, o.MaxFrames);
        Assert.True(o.Demo);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("frames.tsv", o.FrameLogPath);
        // The language is matched without regard to case and stored in its listed spelling, so
        // korean becomes Korean.
        Assert.Equal("Korean", o.Language);
    }

    [Fact]
    public void Defaults_fit_a_typical_screen_and_use_the_user_data_folder()
    {
        var o = DesktopOptions.Parse(Array.Empty<string>());
        Assert.Null(o.DataPath);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        // Zero stands for no frame count given. It cannot be asked for, as the cases below reject
        // an explicit 0.
        Assert.Equal(0, o.MaxFrames);
        Assert.False(o.Demo);
        Assert.Null(o.FrameLogPath);
        Assert.Null(o.Language);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames")]
    [InlineData("--data")]
    [InlineData("--data", "--demo")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--frame-log")]
    [InlineData("--fullscreen")]
    [InlineData("--language", "Klingon")]
    [InlineData("--language")]
    public void Rejects_bad_arguments_with_a_message(params string[] args)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        // The message has to contain the option itself, not only the bad value.
        Assert.Contains(args[0], e.Message);
    }
}
