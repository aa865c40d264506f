using Brannoc;
using Kestle;

/// <summary>
/// A VIP visitor, beside its <see cref="ClientComponent"/>: whether it has had its offer, its sparkles and its insult.
/// VIPs present join <see cref="Hashset"/>; a queue tells when one gives up waiting.
/// </summary>
public class VipComponent : Behaviour, IVipVisitor
{
    public const string InsultTrigger = "insultTrigger";

    /// <summary>VIPs now present.</summary>
    public static readonly ClassWideSet<VipComponent> Hashset = new();

    private readonly List<ParticleSystem> particles = [];
    private bool isDone;
    private NavigationAgent? navAgent;
    private ClientComponent? client;
    private Animator? animator;

    public bool IsDone() => isDone;

    public void SetDone(bool value) => isDone = value;

    public NavigationAgent? GetNavAgent() => navAgent;

    public ClientComponent? GetClient() => client;

    /// <summary>Every sparkle stops looping and finishes its cycle.</summary>
    public void DisableParticles()
    {
        foreach (var particle in particles)
        {
            if (particle)
                particle.Loop = false;
        }
    }

    public void PlayInsultAnimation()
    {
        if (animator)
            animator!.SetTrigger(InsultTrigger);
    }

    protected override void Awake()
    {
        navAgent = GetComponent<NavigationAgent>();
        client = GetComponent<ClientComponent>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        particles.Clear();
        particles.AddRange(GetComponentsInChildren<ParticleSystem>(includeInactive: true));
    }

    protected override void OnEnable() => Hashset.Add(this);

    protected override void OnDisable() => Hashset.Remove(this);
}
