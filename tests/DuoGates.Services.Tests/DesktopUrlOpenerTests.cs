/*
 * Checks which links DesktopUrlOpener hands to the desktop and how the command is put together.
 * The opener takes its process starter as a delegate, so the tests record the start information or
 * throw in its place, and no process is started. Refusals and failures are read back from the
 * recording log.
 */
using System.Diagnostics;
using DuoGates.Engine.Services;

namespace DuoGates.Services.Tests;

public sealed class DesktopUrlOpenerTests
{
    private readonly RecordingLog _log = new();
    private readonly List<ProcessStartInfo> _started = [];

    [Fact]
    public void An_https_link_goes_to_the_desktop_opener_as_one_argument_without_a_shell()
    {
        var opener = new DesktopUrlOpener(_log, Record);

        opener.Open(new Uri("https://example.com/a path?q=1;rm -rf ~&x=`id`"));

        var info = Assert.Single(_started);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        // Uri escapes the spaces and backticks but leaves the semicolon and ampersand as they are.
        // The whole address must therefore stay a single list entry, with the plain Arguments
        // string empty.
        Assert.Equal("https://example.com/a%20path?q=1;rm%20-rf%20~&x=%60id%60", info.ArgumentList[^1]);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", info.FileName);
            Assert.Single(info.ArgumentList);
        }
    }

    [Theory]
    [InlineData("http://example.com/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/relative/https://example.com")]
    public void Anything_but_an_absolute_https_link_is_logged_and_ignored(string address)
    {
        var opener = new DesktopUrlOpener(_log, Record);

        opener.Open(new Uri(address, UriKind.RelativeOrAbsolute));

        Assert.Empty(_started);
        // Exactly one line is expected, and it must be a warning.
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_not_thrown()
    {
        // Process.Start reports a missing program with this exception type, so the delegate throws
        // the same.
        var opener = new DesktopUrlOpener(_log, _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));

        opener.Open(new Uri("https://example.com/"));

        Assert.Contains("No such file or directory", Assert.Single(_log.Lines).Message, StringComparison.Ordinal);
    }

    private Process? Record(ProcessStartInfo info)
    {
        _started.Add(info);
        return null;
    }
}
