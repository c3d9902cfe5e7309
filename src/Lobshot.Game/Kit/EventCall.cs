using System.Reflection;
using Lobshot.Runtime.Data;
using Lobshot.Runtime.Scenes;

namespace Lobshot.Game.Kit;

/// <summary>
/// One callback configured in level data: a public operation of a component, by name, with at most one fixed
/// argument: <c>{ "Target": "@Sfx#SfxManager", "Method": "Play", "Argument": "Click" }</c>. Level data's calls are
/// resolved when it loads (a misspelt name stops the load); a call made in code is looked up on its first use, and one
/// that names no such operation is logged once and skipped.
/// </summary>
public sealed class EventCall
{
    public Component? Target;
    [LevelDataOperation(nameof(Target), ArgumentField = nameof(Argument))]
    public string Method = "";
    public EventArgument Argument;

    private bool _bound;
    private Action? _plain;
    private Action<string>? _text;
    private Action<float>? _number;
    private Action<int>? _whole;
    private Action<bool>? _flag;

    /// <summary>Calls the operation; nothing happens while the target is absent.</summary>
    public void Invoke()
    {
        if (!Target.Exists()) return;
        if (!_bound) Bind();
        if (_plain != null) _plain();
        else if (_text != null) _text(Argument.Text!);
        else if (_number != null) _number(Argument.Number);
        else if (_whole != null) _whole((int)MathF.Round(Argument.Number));
        else _flag?.Invoke(Argument.Flag);
    }

    private void Bind()
    {
        _bound = true;
        var type = Target!.GetType();
        var wanted = Argument.Kind switch
        {
            EventArgument.ArgumentKind.Text => new[] { typeof(string) },
            EventArgument.ArgumentKind.Number => new[] { typeof(float), typeof(int) },
            EventArgument.ArgumentKind.Flag => new[] { typeof(bool) },
            _ => Type.EmptyTypes,
        };
        if (wanted.Length == 0)
        {
            var m = Find(type, Type.EmptyTypes);
            if (m != null) _plain = (Action)Delegate.CreateDelegate(typeof(Action), Target, m);
            else Report();
            return;
        }
        foreach (var arg in wanted)
        {
            var m = Find(type, new[] { arg });
            if (m == null) continue;
            if (arg == typeof(string)) _text = m.CreateDelegate<Action<string>>(Target);
            else if (arg == typeof(float)) _number = m.CreateDelegate<Action<float>>(Target);
            else if (arg == typeof(int)) _whole = m.CreateDelegate<Action<int>>(Target);
            else _flag = m.CreateDelegate<Action<bool>>(Target);
            return;
        }
        Report();
    }

    private MethodInfo? Find(Type type, Type[] parameters)
    {
        var m = type.GetMethod(Method, BindingFlags.Public | BindingFlags.Instance, parameters);
        return m != null && m.ReturnType == typeof(void) ? m : null;
    }

    private void Report()
    {
        var what = Argument.Kind == EventArgument.ArgumentKind.None ? "no argument" : $"the argument {Argument}";
        Target!.Engine.Log.Error($"{Target.GetType().Name} on '{Target.Name}' has no public operation '{Method}' taking {what}; the call is skipped.");
    }

    public override string ToString() => $"{Target?.GetType().Name}.{Method}({Argument})";
}
