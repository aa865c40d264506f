using Kestle;

namespace Brannoc;

/// <summary>
/// A component whose first live instance is recorded as <see cref="Instance"/> when it wakes; later ones leave it
/// alone. A destroyed instance counts as none, so the next scene's instance takes its place.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (!Instance)
            Instance = (T)this;
    }
}
