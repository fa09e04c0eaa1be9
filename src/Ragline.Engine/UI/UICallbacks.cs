/*
 * Runs listeners in list order, synchronously; the two overloads differ only in passing an
 * argument, and Runtime.RethrowExceptions decides whether a failure ends the run.
 */
using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

/// <summary>Runs listener lists of the UI components: each listener once, a failing one logged and skipped.</summary>
internal static class UICallbacks
{
    public static void Invoke(List<Action> list, Component owner, string evt)
    {
        // Count is reread on every pass, so listeners may edit the list: an appended one still
        // runs in this call, but one that removes itself shifts its successor into the current
        // slot, which is then skipped.
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a == null) continue;
            if (Runtime.RethrowExceptions)
            {
                // Outside the try, so an exception reaches the caller and later listeners do not
                // run.
                a();
                continue;
            }
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{owner.GetType().Name}.{evt} on '{owner.name}'");
            }
        }
    }

    public static void Invoke<T>(List<Action<T>> list, T arg, Component owner, string evt)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a == null) continue;
            if (Runtime.RethrowExceptions)
            {
                a(arg);
                continue;
            }
            // The try sits inside the loop, so listeners after a throwing one still receive arg.
            try
            {
                a(arg);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{owner.GetType().Name}.{evt} on '{owner.name}'");
            }
        }
    }
}
