using Brannoc;
using Kestle;

/// <summary>
/// What a visitor (a VIP or an investor) has beside its <see cref="ClientComponent"/>: whether its visit is done, its
/// walker, its sparkles and its insult.
/// </summary>
public abstract class VisitorComponent : Behaviour
{
    public const string InsultTrigger = "insultTrigger";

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
}
