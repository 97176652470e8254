/*
 * Checks which addresses Url.Open hands on and what it does with the rest. The constructor puts a
 * recording opener in place of the current one and collects log messages, so a test can see both
 * the return value and the side effects without starting a program. Dispose puts the earlier
 * opener back, because Url.Opener is shared by the whole process.
 */
using Tinker.Testing;

namespace Tinker.Tests.Platform;

[Collection("Engine")]
public sealed class UrlTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener that was in
    /// place before the test's own.
    /// </summary>
    readonly IUrlOpener previous = Url.Opener;
    readonly RecordingUrlOpener opener = new();
    readonly List<(LogKind Kind, string Message)> log = new();

    public UrlTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        Log.MessageReceived += (message, _, kind) => log.Add((kind, message));
        Url.Opener = opener;
    }

    public void Dispose()
    {
        Url.Opener = previous;
        EngineReset.ResetAll();
    }

    /// <summary>
    /// Schemes match in any letter case. For mailto, a subject and body pass, while attachments,
    /// bcc and a second recipient do not, even when the comma is written as %2C.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?id=com.example.app", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("mailto:help@example.org", true)]
    [InlineData("mailto:help@example.org?subject=Hi%20there", true)]
    [InlineData("MAILTO:help@example.org?Subject=Hi&body=Line%0Aone", true)]
    [InlineData("mailto:help@example.org?attach=/home/pip/.ssh/id_rsa", false)]
    [InlineData("mailto:help@example.org?subject=Hi&Attachment=%2Fetc%2Fpasswd", false)]
    [InlineData("mailto:help@example.org?bcc=someone@example.com", false)]
    [InlineData("mailto:help@example.org,someone@example.com", false)]
    [InlineData("mailto:help@example.org%2Csomeone@example.com", false)]
    [InlineData("mailto:?to=help@example.org", false)]
    [InlineData("market://details?id=com.example.app", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("data:text/html,hello", false)]
    [InlineData("ftp://example.org/file", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("-oProxyCommand=evil", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_https_and_mailto_addresses_reach_the_opener(string? address, bool opened)
    {
        Assert.Equal(opened, Url.Open(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        if (!opened) Assert.Contains(log, e => e.Kind == LogKind.Warning && e.Message.StartsWith("Url.Open refused", StringComparison.Ordinal));
    }

    [Fact]
    public void An_address_longer_than_the_limit_is_refused()
    {
        // The prefix has 20 characters, so the address is 20 over the limit though otherwise well
        // formed.
        Assert.False(Url.Open("https://example.org/" + new string('a', Url.MaxLength)));
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        // The characters &, ; and | would split a command in a shell; as one entry of the argument
        // list they stay part of the address.
        Assert.True(Url.IsAllowed("https://example.org/a?b=c&d=e;f|g", out var uri));
        var info = DesktopUrlOpener.StartInfoFor(uri);
        Assert.False(info.UseShellExecute);
        Assert.Equal(DesktopUrlOpener.OpenerProgram, info.FileName);
        Assert.Equal([uri.AbsoluteUri], info.ArgumentList);
    }

    sealed class FailingOpener : IUrlOpener
    {
        /// <summary>
        /// Process.Start throws this exception type when a program cannot be started.
        /// </summary>
        public void Open(Uri address) => throw new System.ComponentModel.Win32Exception("no such program");
    }

    [Fact]
    public void A_missing_desktop_opener_is_logged_not_thrown()
    {
        Url.Opener = new FailingOpener();
        // The exception must end as a false result and a warning that carries its message.
        Assert.False(Url.Open("https://example.org/"));
        Assert.Contains(log, e => e.Kind == LogKind.Warning && e.Message.Contains("no such program"));
    }
}
