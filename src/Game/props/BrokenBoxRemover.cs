namespace Arcstar.Game;

/// <summary>Removes a broken prop's object when its animation calls <see cref="RemoveBox"/> by name.</summary>
public sealed class BrokenBoxRemover : Behaviour
{
    public void RemoveBox() => Scene.Destroy(Object);
}
