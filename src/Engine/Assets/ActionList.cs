using System.Reflection;

namespace LittleFixes.Engine.Assets;

/// <summary>
/// An operation bound in a scene file ("GameController.BtnPlayGame"): a component type, a public method
/// and an optional argument. A binding whose component is not in the same file finds the live one when
/// it fires.
/// </summary>
public sealed class ActionBinding
{
    public ActionBinding(Type componentType, MethodInfo method, Component? target, object? argument)
    {
        ComponentType = componentType;
        Method = method;
        Target = target;
        Argument = argument;
    }

    public Type ComponentType { get; }
    public MethodInfo Method { get; }
    public Component? Target { get; internal set; }
    public object? Argument { get; }

    /// <summary>"Class.Operation", as written in the scene file.</summary>
    public string Operation => ComponentType.Name + "." + Method.Name;
}

/// <summary>A list of bound operations plus listeners added from code, fired in that order.</summary>
public sealed class ActionList
{
    // A listener may add or remove listeners (or fire the list again); the changes wait for the outermost walk.
    private readonly DeferredList<Action> _listeners = new();

    public List<ActionBinding> Bindings { get; } = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>Listeners now; changes made by a listener while the list fires count once it has fired.</summary>
    public int ListenerCount => _listeners.Count;

    public bool Binds(string operation)
    {
        for (int i = 0; i < Bindings.Count; i++)
            if (Bindings[i].Operation == operation || Bindings[i].Method.Name == operation) return true;
        return false;
    }

    /// <summary>Runs every binding, then every listener. The runtime is used to find targets outside the file.</summary>
    public void Invoke(Runtime runtime)
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Bindings[i];
            var target = b.Target.Alive() ? b.Target : runtime.FindObjectOfType(b.ComponentType, includeInactive: true);
            if (target == null)
            {
                runtime.Log.Error($"{b.Operation}: no live {b.ComponentType.Name} to call");
                continue;
            }
            try
            {
                b.Method.Invoke(target, b.Method.GetParameters().Length == 0 ? null : new[] { b.Argument });
            }
            catch (TargetInvocationException e)
            {
                runtime.Log.Fault($"{b.Operation} failed: {e.InnerException}");
            }
        }
        if (_listeners.Count == 0) return;
        using var walk = _listeners.Walk();
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }

    internal ActionList CloneWith(Func<Component?, Component?> remap)
    {
        var copy = new ActionList();
        foreach (var b in Bindings) copy.Bindings.Add(new ActionBinding(b.ComponentType, b.Method, remap(b.Target), b.Argument));
        return copy;
    }
}
