namespace Quillmoth
{
    /// <summary>Something its owner ticks once per frame.</summary>
    public interface IUpdatable
    {
        void Update();
    }
}

namespace Quillmoth.Core
{
    /// <summary>Gives registered objects a per-frame tick.</summary>
    public sealed class ServiceUpdater : Singleton<ServiceUpdater>
    {
        readonly List<IUpdatable> updatables = new();

        public void Add(IUpdatable updatable) => updatables.Add(updatable);
        public void Remove(IUpdatable updatable) => updatables.Remove(updatable);

        protected override void OnUpdate()
        {
            // The count is read afresh so that entries added during the pass tick this frame.
            for (int i = 0; i < updatables.Count; i++) updatables[i].Update();
        }
    }
}
