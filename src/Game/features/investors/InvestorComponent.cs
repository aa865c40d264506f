using Brannoc;
using Kestle;

/// <summary>
/// An investor, beside its <see cref="ClientComponent"/>: the Security level its deal asks for, whether it has had
/// its deal, its sparkles and its insult. Investors present join <see cref="Hashset"/>.
/// </summary>
public class InvestorComponent : Behaviour
{
    public const string InsultTrigger = "insultTrigger";

    /// <summary>Investors now present.</summary>
    public static readonly ClassWideSet<InvestorComponent> Hashset = new();

    private readonly List<ParticleSystem> particles = [];
    private int requiredLevel;
    private bool isDone;
    private NavigationAgent? navAgent;
    private ClientComponent? client;
    private Animator? animator;

    public int GetRequiredLevel() => requiredLevel;

    public int SetRequiredLevel(int level) => requiredLevel = level;

    public bool IsDone() => isDone;

    public void SetDone(bool value) => isDone = value;

    public NavigationAgent? GetNavAgent() => navAgent;

    public ClientComponent? GetClient() => client;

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
