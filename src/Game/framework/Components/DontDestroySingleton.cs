using Kestle;

namespace Brannoc;

/// <summary>
/// A component kept across scene loads: the first live instance is recorded and its object survives loads; any later
/// instance destroys its own object at once.
/// </summary>
public abstract class DontDestroySingleton<T> : Behaviour where T : DontDestroySingleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance)
        {
            Destroy(GameObject);
            return;
        }
        Instance = (T)this;
        DontDestroyOnLoad(GameObject);
    }
}
