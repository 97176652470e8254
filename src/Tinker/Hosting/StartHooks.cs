namespace Tinker;

/// <summary>The moments at which the program's start hooks run.</summary>
public enum LoadMoment
{
    AfterAssembliesLoaded,
    BeforeFirstScene,
    AfterFirstScene,
}

/// <summary>Static start hooks listed by the composition root, run in the order listed.</summary>
public sealed class StartHooks
{
    readonly List<(LoadMoment Moment, string Name, Action Hook)> hooks = new();

    public StartHooks Add(LoadMoment moment, string name, Action hook)
    {
        hooks.Add((moment, name, hook));
        return this;
    }

    public IEnumerable<string> NamesAt(LoadMoment moment) => hooks.Where(h => h.Moment == moment).Select(h => h.Name);

    internal void Run(LoadMoment moment)
    {
        foreach (var (m, name, hook) in hooks)
        {
            if (m != moment) continue;
            try
            {
                hook();
            }
            catch (Exception e)
            {
                Log.Error($"Start hook {name} failed.");
                Log.Exception(e);
            }
        }
    }
}
