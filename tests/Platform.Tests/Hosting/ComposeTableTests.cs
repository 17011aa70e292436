using System.Runtime.InteropServices;
using Arcstar.Platform.Hosting.Raylib;

namespace Arcstar.Platform.Tests.Hosting;

// Windows read the variable as they open, so this runs with them, one at a time.
[Collection(WindowCollection.Name)]
public class ComposeTableTests
{
    [SkippableFact]
    public void The_window_gets_an_empty_compose_table_unless_the_player_chose_one()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X and its compose tables are Linux's here");
        // The runtime's copy of the environment is the one this process started with; Xlib reads the C library's.
        string? chosen = Environment.GetEnvironmentVariable(ComposeTable.Variable);

        ComposeTable.SkipUnlessChosen();

        Assert.Equal(chosen ?? ComposeTable.Empty, Marshal.PtrToStringUTF8(GetEnv(ComposeTable.Variable)));
    }

    // The test project compiles no unsafe code for LibraryImport.
    [DllImport("libc", EntryPoint = "getenv")]
    private static extern nint GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
