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
        string? before = Marshal.PtrToStringUTF8(GetEnv(ComposeTable.Variable));
        try
        {
            Assert.Equal(0, UnsetEnv(ComposeTable.Variable));
            ComposeTable.SkipUnlessChosen();
            Assert.Equal(ComposeTable.Empty, Marshal.PtrToStringUTF8(GetEnv(ComposeTable.Variable)));

            Assert.Equal(0, SetEnv(ComposeTable.Variable, "/home/player/.XCompose", 1));
            ComposeTable.SkipUnlessChosen();
            Assert.Equal("/home/player/.XCompose", Marshal.PtrToStringUTF8(GetEnv(ComposeTable.Variable)));
        }
        finally
        {
            if (before is null) UnsetEnv(ComposeTable.Variable);
            else SetEnv(ComposeTable.Variable, before, 1);
        }
    }

    // The C library's environment, which Xlib reads; the test project compiles no unsafe code for LibraryImport.
    [DllImport("libc", EntryPoint = "getenv")]
    private static extern nint GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
