/// <summary>
/// Raises a handler list so that one handler's failure costs no other handler its call: every handler present
/// when the raise began runs, in subscription order, and each exception is logged with its stack as the engine
/// logs one that escapes a hook.
/// </summary>
/// <remarks>
/// Without an engine on the thread there is no log to write to; the first exception is then raised again once
/// every handler has run, so that it is not lost either.
/// </remarks>
public static class HandlerList
{
    public static void Raise(Action? handlers, string eventName)
    {
        if (handlers is null) return;
        Exception? unlogged = null;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                h();
            }
            catch (Exception e)
            {
                unlogged ??= Report(e, h, eventName);
            }
        }
        if (unlogged is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(unlogged);
    }

    public static void Raise<T>(Action<T>? handlers, T argument, string eventName)
    {
        if (handlers is null) return;
        Exception? unlogged = null;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                h(argument);
            }
            catch (Exception e)
            {
                unlogged ??= Report(e, h, eventName);
            }
        }
        if (unlogged is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(unlogged);
    }

    /// <summary>Logs the failure and returns null, or returns it when there is no log to take it.</summary>
    private static Exception? Report(Exception e, Delegate handler, string eventName)
    {
        if (Engine.Current is not { } engine) return e;
        var owner = handler.Target is Component c ? $" on '{c.SceneObject.Name}'" : "";
        engine.Log.Exception(e, $"{eventName} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}{owner}");
        return null;
    }
}
