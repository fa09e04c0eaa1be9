using System.Runtime.InteropServices;

// The Windows release is a GUI program, which gets no console of its own; started from a command prompt it
// writes its help, version and messages to that prompt's console (-1: the parent process's console).
if (OperatingSystem.IsWindows()) AttachConsole(-1);
return Ragline.Session.Launcher.Main(args);

[DllImport("kernel32.dll")]
static extern bool AttachConsole(int processId);
