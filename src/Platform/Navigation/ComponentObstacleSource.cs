namespace Arcstar.Platform.Navigation;

/// <summary>The obstacles that are components themselves: every active, enabled component implementing <see cref="IObstacle"/>.</summary>
public sealed class ComponentObstacleSource : IObstacleSource
{
    private readonly List<IObstacle> _found = [];

    public void Collect(Scene scene, List<IObstacle> into)
    {
        _found.Clear();
        scene.FindComponents(_found);
        foreach (IObstacle o in _found)
            if (o is not Component c || c.IsActiveAndEnabled)
                into.Add(o);
        _found.Clear();
    }
}
