using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// A Windows release is a windowed program: started from an icon it opens no console. Started from a
/// console (for --help, --version, a bad option, a failure), its lines go to that console.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;
    private const uint GenericWrite = 0x40000000, ShareWrite = 0x2, OpenExisting = 3;

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll", EntryPoint = "CreateFileW", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern SafeFileHandle CreateFile(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);

    /// <summary>Sends standard output and error to the console the program was started from, where they
    /// are not already going somewhere (a file, a pipe, the program's own console).</summary>
    public static void UseParentConsole()
    {
        if (!OperatingSystem.IsWindows()) return;
        Attach();
    }

    [SupportedOSPlatform("windows")]
    private static void Attach()
    {
        var outMissing = GetStdHandle(StdOutput) == IntPtr.Zero;
        var errMissing = GetStdHandle(StdError) == IntPtr.Zero;
        if (!outMissing && !errMissing) return;
        if (!AttachConsole(AttachParentProcess)) return;
        var console = CreateFile("CONOUT$", GenericWrite, ShareWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
        if (console.IsInvalid) return;
        var writer = new StreamWriter(new FileStream(console, FileAccess.Write)) { AutoFlush = true };
        // The console's prompt was printed before these lines: start them on a line of their own.
        writer.WriteLine();
        if (outMissing) Console.SetOut(writer);
        if (errMissing) Console.SetError(writer);
    }
}
