using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Core;

/// <summary>A component whose diagnostic log lines are written only while its <see cref="debugger"/> switch is on.</summary>
public abstract class BehaviourX : Component
{
    public enum LogType
    {
        Info = 0,
        Warning = 1,
        Exception = 2,
    }

    public bool debugger;

    protected void PrintLog(object? message, LogType type)
    {
        if (!debugger) return;
        var text = message?.ToString() ?? "";
        switch (type)
        {
            case LogType.Warning: Engine.Log.Warning(text); break;
            case LogType.Exception: Engine.Log.Error(text); break;
            default: Engine.Log.Info(text); break;
        }
    }

    protected void ShowLog(object? identifier, object? obj)
    {
        if (!debugger) return;
        Engine.Log.Info($"{identifier} : {obj}");
    }

    /// <summary>The colour markup is kept in the line for consoles that understand it.</summary>
    protected void ShowColorLog(object? identifier, object? obj, string color)
    {
        if (!debugger) return;
        Engine.Log.Info($"<color={color}>{identifier} : </color> {obj}");
    }
}
