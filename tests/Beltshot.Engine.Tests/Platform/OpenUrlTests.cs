/*
 * Pins which links the platform services agree to open and in what form they pass them on. The
 * headless service records accepted links in OpenedUrls, so escaping and logging can be checked
 * without launching anything. The desktop service is asked to open nothing but links it must
 * refuse; how it would launch one is read from the start info that CreateOpener returns. Log
 * entries go to a memory sink that is new for each case.
 */
using System.Globalization;
using Beltshot.Engine.Logging;
using Beltshot.Engine.Platform;
using Beltshot.Engine.Scenes;

namespace Beltshot.Engine.Tests.Platform;

public sealed class OpenUrlTests
{
    private readonly MemoryLogSink sink = new();

    public static TheoryData<string> RefusedLinks => new()
    {
        "file:///etc/passwd",
        "FILE:///C:/Windows/System32/calc.exe",
        "javascript:alert(document.cookie)",
        "ftp://files.example.com/x",
        "steam://run/440",
        "/etc/passwd",
        "example.com/pay",
        "http:///no-host",
        "",
    };

    [Theory]
    [MemberData(nameof(RefusedLinks))]
    public void OnlyWebAndMailLinksLeaveTheGame(string url)
    {
        var platform = new HeadlessPlatformServices(new Logger(sink));

        Assert.False(platform.OpenUrl(url));

        Assert.Empty(platform.OpenedUrls);
        // A refusal writes exactly one entry, so a second message for the same link fails here
        // too.
        LogEntry warning = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("HeadlessPlatformServices: refused", warning.Message);
        // The warning names the scheme at most, never what the link carried.
        Assert.DoesNotContain("cookie", warning.Message);
        Assert.DoesNotContain("passwd", warning.Message);
    }

    [Theory]
    [MemberData(nameof(RefusedLinks))]
    public void TheDesktopRefusesTheSameLinksBeforeLaunchingAnything(string url)
    {
        var platform = new DesktopPlatformServices(new Logger(sink), "1.0.0");

        Assert.False(platform.OpenUrl(url));

        Assert.StartsWith("DesktopPlatformServices: refused", Assert.Single(sink.Entries).Message);
    }

    [Fact]
    public void ScenesWithoutAPlatformGetAHeadlessOneThatReportsToTheirLog()
    {
        var services = new SceneServices { Log = new Logger(sink) };

        Assert.False(services.Platform.OpenUrl("javascript:void(0)"));

        Assert.IsType<HeadlessPlatformServices>(services.Platform);
        // The entry in this sink shows that the default platform took over the Log given to the
        // scene services.
        Assert.Single(sink.Entries);
    }

    /// <summary>
    /// Spaces become %20 and line breaks %0A, while the characters that give the link its structure
    /// (: ? &amp; =) stay. The scheme and host come out in lower case, and a link that is already
    /// well formed passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("mailto:support@glintwave.example?subject=Contact us&body=ID:12345\nVersion:1.0.3\nModel:Lenovo 20XW\nLinux 6.1",
        "mailto:support@glintwave.example?subject=Contact%20us&body=ID:12345%0AVersion:1.0.3%0AModel:Lenovo%2020XW%0ALinux%206.1")]
    [InlineData("https://pay.example.com/checkout?order=1&amount=1.99", "https://pay.example.com/checkout?order=1&amount=1.99")]
    [InlineData("HTTP://Example.com/a b", "http://example.com/a%20b")]
    public void AcceptedLinksAreHandedOnEscaped(string url, string handedOn)
    {
        var platform = new HeadlessPlatformServices(new Logger(sink));

        Assert.True(platform.OpenUrl(url));

        Assert.Equal(handedOn, Assert.Single(platform.OpenedUrls));
        Assert.Empty(sink.Entries);
    }

    [Theory]
    [InlineData(false, "xdg-open")]
    [InlineData(true, "open")]
    public void TheOpenerGetsTheLinkAsItsOnlyArgument(bool mac, string opener)
    {
        const string link = "mailto:a@b.example?subject=Contact%20us&body=x;rm%20-rf";

        var start = DesktopPlatformServices.CreateOpener(link,
            mac ? DesktopPlatformServices.DesktopSystem.MacOs : DesktopPlatformServices.DesktopSystem.Unix);

        Assert.Equal(opener, start.FileName);
        Assert.False(start.UseShellExecute);
        // As one list item, started without a shell, the ';' and '&' in the link remain plain
        // text.
        Assert.Equal([link], start.ArgumentList);
        // ProcessStartInfo accepts either ArgumentList or Arguments; starting a process with both
        // filled throws.
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void OnWindowsTheLinkGoesToTheShellWithoutACommandLine()
    {
        const string link = "mailto:a@b.example?subject=Contact%20us&body=x";

        var start = DesktopPlatformServices.CreateOpener(link, DesktopPlatformServices.DesktopSystem.Windows);

        // Straight to the shell's open verb: no cmd.exe that would read the '&' as a second command.
        Assert.Equal(link, start.FileName);
        Assert.True(start.UseShellExecute);
        Assert.Empty(start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    /// <summary>
    /// The region is dropped but the script is kept: "fr-CA" gives French, "zh-Hans-CN" gives
    /// Chinese (Simplified).
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("fr-CA", "French")]
    [InlineData("vi", "Vietnamese")]
    [InlineData("zh-Hans-CN", "Chinese (Simplified)")]
    [InlineData("", "Unknown")]
    public void TheSystemLanguageIsTheEnglishNameOfTheLanguage(string culture, string name)
    {
        Assert.Equal(name, DesktopPlatformServices.LanguageName(CultureInfo.GetCultureInfo(culture)));
    }
}
