/*
 * Covers running without sound and exporting the sounds to files. The silent backend is checked in
 * this process through the current host's services, while the export runs the game as a separate
 * process and is judged by its exit code, error output and files.
 */
using Tovrin.Audio;
using Tovrin.Desktop.Audio;
using Tovrin.Engine;

namespace Tovrin.DesktopTests;

public sealed class AudioStartTests
{
    [Fact]
    public void No_audio_puts_a_silent_backend_in_the_host_and_opens_no_device()
    {
        HostContext.BeginNew();
        using var log = new LogCapture();
        // Start returns null here, so the backend has to be fetched from the host's services.
        Assert.Null(RaylibAudioBackend.Start(disabled: true));
        var backend = Assert.IsType<SilentAudioBackend>(HostContext.Current.Services.Require<IAudioBackend>());
        Assert.Equal("--no-audio", backend.Reason);
        Assert.Single(log.Entries, e => e.Message.StartsWith("Sound is silent", StringComparison.Ordinal));
    }

    [Fact]
    public void The_program_exports_every_sound_as_a_wav_file_and_exits()
    {
        using var folder = new TempFolder("export");
        var target = folder.File("wav");
        var (code, _, err) = GameProcess.Run(new Dictionary<string, string?>(), "--export-sounds", target);
        // Passing err as the message shows the game's own error output when the exit code is
        // wrong.
        Assert.True(code == 0, err);
        // Both lists are sorted because GetFiles promises no order; a missing or an extra file
        // fails the test.
        Assert.Equal(SoundBank.Clips.Select(c => c.Name + ".wav").Order(StringComparer.Ordinal),
            Directory.GetFiles(target).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Contains("Wrote", err);
    }

    [Fact]
    public void An_export_folder_that_cannot_be_made_fails_with_a_clear_line()
    {
        using var folder = new TempFolder("export");
        // A file already holding the name makes creating the folder fail.
        File.WriteAllText(folder.File("taken"), "a file, not a folder");
        var (code, _, err) = GameProcess.Run(new Dictionary<string, string?>(), "--export-sounds", folder.File("taken"));
        Assert.Equal(1, code);
        Assert.Contains("Could not make the folder for the sounds", err);
        Assert.DoesNotContain("   at ", err); // no stack trace
    }
}
