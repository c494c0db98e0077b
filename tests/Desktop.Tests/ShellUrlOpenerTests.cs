/*
 * Gives ShellUrlOpener addresses that are not http or https, malformed and empty ones included,
 * and expects each to be refused with a false result and exactly one warning saying why.
 */
using Tovrin.Desktop.Platform;
using Tovrin.Engine;

namespace Tovrin.DesktopTests;

public sealed class ShellUrlOpenerTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:help@tovrin.example.test")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Only_web_pages_are_handed_to_the_shell(string url)
    {
        HostContext.BeginNew();
        using var log = new LogCapture();
        Assert.False(new ShellUrlOpener().Open(url));
        Assert.Single(log.Warnings, w => w.StartsWith("Only http and https pages are opened", StringComparison.Ordinal));
    }
}
