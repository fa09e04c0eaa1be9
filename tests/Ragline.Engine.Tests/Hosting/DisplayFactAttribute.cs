using System.Runtime.CompilerServices;
using Ragline.Engine.Hosting;

namespace Ragline.Engine.Tests.Hosting;

/// <summary>A test that needs a display (an X server such as Xvfb); it is skipped, with the reason shown, when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!GameHost.HasDisplay()) Skip = "needs a display: run under xvfb-run to open a window";
    }
}
