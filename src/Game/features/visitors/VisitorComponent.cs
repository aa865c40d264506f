using Brannoc;
using Kestle;

/// <summary>
/// What a visitor (a VIP or an investor) has beside its <see cref="ClientComponent"/>: whether its visit is done, its
/// walker, its sparkles and its insult.
/// </summary>
public abstract class VisitorComponent : Behaviour, IClientReset
{
    public const string InsultTrigger = "insultTrigger";

    private readonly List<ParticleSystem> particles = [];
    private readonly List<bool> particleLoops = [];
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

    /// <summary>
    /// A pooled visitor before its next visit: not done, its sparkles stopped and looping as in its template (they
    /// start again when it comes out).
    /// </summary>
    public virtual void ResetForVisit()
    {
        isDone = false;
        for (var i = 0; i < particles.Count; i++)
        {
            if (!particles[i])
                continue;
            particles[i].Stop(clear: true);
            particles[i].Loop = particleLoops[i];
        }
    }

    protected override void Awake()
    {
        navAgent = GetComponent<NavigationAgent>();
        client = GetComponent<ClientComponent>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        particles.Clear();
        particles.AddRange(GetComponentsInChildren<ParticleSystem>(includeInactive: true));
        particleLoops.Clear();
        foreach (var particle in particles)
            particleLoops.Add(particle.Loop);
    }
}
