/*
 * Runs the sound export command in process through Cli.Run, with string writers for its output and
 * errors, and checks the exit code, the files and the text. The expected names come from the lists
 * in GameSoundTests. Both tests work in the temporary folder and delete what they made in a
 * finally block, so a failed assertion leaves nothing behind.
 */
using Arcstar.Commands;

namespace Arcstar.Platform.Tests.Audio;

public class SoundCommandTests
{
    private static readonly string[] AllClips = [.. GameSoundTests.EffectsPlayed.Concat(GameSoundTests.MusicPlayed)];

    [Fact]
    public void Sound_export_writes_every_clip_as_a_wav_and_ends_with_its_figures()
    {
        // The folder is named but not created here, so the command has to create it.
        string dir = Path.Combine(Path.GetTempPath(), "arcstar-sound-" + Guid.CreateVersion7().ToString("N"));
        try
        {
            var o = new StringWriter();
            var e = new StringWriter();
            int code = Cli.Run(["sound", "export", dir], o, e);
            Assert.True(code == 0, e.ToString());
            string[] files = [.. Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
            Assert.Equal(AllClips.Select(n => n + ".wav").Order(StringComparer.Ordinal), files);

            // A name with a space must reach the file name unchanged.
            byte[] wav = File.ReadAllBytes(Path.Combine(dir, "Smoke Bomb.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            // A WAV header of 44 bytes holds the sample rate at offset 24, the bits per sample at
            // 34 and the size of the data at 40, so that size must be the file's length less 44.
            Assert.Equal(16, BitConverter.ToInt16(wav, 34));
            Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
            Assert.Equal(wav.Length - 44, BitConverter.ToInt32(wav, 40));

            // The figures are the last line of output; trimming first keeps the closing line break
            // from yielding an empty one.
            string last = o.ToString().TrimEnd().Split('\n')[^1];
            using var json = System.Text.Json.JsonDocument.Parse(last);
            Assert.Equal(files.Length, json.RootElement.GetProperty("clips").GetInt32());
            Assert.True(json.RootElement.GetProperty("effects_ms").GetDouble() >= 0);
            Assert.True(json.RootElement.GetProperty("music_ms").GetDouble() >= 0);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Sound_export_to_a_file_or_an_impossible_folder_is_a_usage_error()
    {
        // GetTempFileName creates the file, so the path is taken and can be neither a folder nor
        // the parent of one.
        string file = Path.GetTempFileName();
        try
        {
            foreach (string dir in new[] { file, Path.Combine(file, "inside") })
            {
                var o = new StringWriter();
                var e = new StringWriter();
                Assert.Equal(2, Cli.Run(["sound", "export", dir], o, e));
                Assert.StartsWith("arcstar: ", e.ToString());
                // The error is a single line, with no stack trace after it.
                Assert.Single(e.ToString().TrimEnd().Split('\n'));
            }
            var none = new StringWriter();
            Assert.Equal(2, Cli.Run(["sound", "export"], new StringWriter(), none));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
