using System.Reflection;

namespace Tinker;

/// <summary>
/// Calls animation events by name on components. Each (type, name) is resolved by reflection
/// once and cached; a method takes no parameter or one string, int or float.
/// </summary>
[KeepsStaticState("method lookups by type and name, the same in every run")]
internal static class AnimationEvents
{
    enum Argument { None, String, Int, Float }

    sealed record Receiver(MethodInfo Method, Argument Argument);

    static readonly Dictionary<(Type, string), Receiver?> cache = new();

    /// <summary>Calls the event's method on every component of the object that has one; false when none has.</summary>
    public static bool Dispatch(SceneObject target, AnimationEvent e)
    {
        bool received = false;
        var components = target.Components;
        // Indexed: a receiver may add or remove components.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The animator's own operations (Play, Update, ...) are not event receivers.
            if (c.IsDestroyed || c is Animator) continue;
            var receiver = Resolve(c.GetType(), e.Method);
            if (receiver == null) continue;
            received = true;
            Invoke(c, receiver, e);
            if (target.IsDestroyed) break;
        }
        return received;
    }

    static void Invoke(Component component, Receiver receiver, AnimationEvent e)
    {
        object?[]? args = receiver.Argument switch
        {
            Argument.String => [e.StringParameter],
            Argument.Int => [e.IntParameter],
            Argument.Float => [e.FloatParameter],
            _ => null,
        };
        try
        {
            receiver.Method.Invoke(component, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Exception(ex.InnerException);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    static Receiver? Resolve(Type type, string method)
    {
        if (cache.TryGetValue((type, method), out var found)) return found;
        found = Find(type, method);
        cache[(type, method)] = found;
        return found;
    }

    /// <summary>
    /// The most derived method of that name, declared below <see cref="Component"/> (so engine hooks are
    /// never called by an event); at one level a one-parameter form wins over none.
    /// </summary>
    static Receiver? Find(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            Receiver? parameterless = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != method || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) parameterless ??= new Receiver(m, Argument.None);
                else if (ps.Length == 1)
                {
                    var kind = ArgumentOf(ps[0].ParameterType);
                    if (kind != Argument.None) return new Receiver(m, kind);
                }
            }
            if (parameterless != null) return parameterless;
        }
        return null;
    }

    static Argument ArgumentOf(Type parameter) =>
        parameter == typeof(string) ? Argument.String :
        parameter == typeof(int) ? Argument.Int :
        parameter == typeof(float) ? Argument.Float : Argument.None;

    internal static void Reset() => cache.Clear();
}
