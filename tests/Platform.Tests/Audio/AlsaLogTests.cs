/*
 * Checks how AlsaLog.Format fills a C-style format from a list of pointer-sized arguments, first
 * with numbers and then with strings held in unmanaged memory.
 */
using System.Runtime.InteropServices;
using Arcstar.Platform.Audio.Raylib;

namespace Arcstar.Platform.Tests.Audio;

/// <summary>ALSA's lines are formatted from the arguments its handler receives, as far as the format's conversions are understood.</summary>
public class AlsaLogTests
{
    /// <summary>
    /// An unsigned -1 is read as 32 bits, hence 4294967295. Formatting stops at %.2f and leaves the
    /// later %d alone although an argument is there; a %d without an argument also stays as
    /// written.
    /// </summary>
    [Theory]
    [InlineData("card %d, device %ld: %i%%", new long[] { -2, 5_000_000_000, 7 }, "card -2, device 5000000000: 7%")]
    [InlineData("%u %x %X %c", new long[] { -1, 255, 255, 'A' }, "4294967295 ff FF A")]
    [InlineData("rate %.2f Hz, card %d", new long[] { 3 }, "rate %.2f Hz, card %d")]
    [InlineData("%d %d %d %d", new long[] { 1, 2, 3 }, "1 2 3 %d")]
    [InlineData("no conversions", new long[0], "no conversions")]
    public void Conversions_take_the_arguments_in_order_and_stop_at_one_not_understood(string format, long[] args, string expected) =>
        Assert.Equal(expected, AlsaLog.Format(format, [.. args.Select(a => (nint)a)]));

    [Fact]
    public void Strings_are_read_from_their_pointers()
    {
        IntPtr name = Marshal.StringToHGlobalAnsi("snd_func_card_inum");
        IntPtr reason = Marshal.StringToHGlobalAnsi("No such file or directory");
        try
        {
            // The third argument is a null pointer, which is printed as (null) and not read.
            Assert.Equal("function snd_func_card_inum returned error: No such file or directory (null)",
                AlsaLog.Format("function %s returned error: %s %s", [name, reason, 0]));
        }
        finally
        {
            Marshal.FreeHGlobal(name);
            Marshal.FreeHGlobal(reason);
        }
    }
}
