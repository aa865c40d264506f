using System.Numerics;
using Kestle;

/// <summary>A money bag of the collection minigame: its capacity is drawn when it is made; it bursts when overfilled.</summary>
public sealed class BagComponent : Behaviour
{
    public Transform? cashPutPosition;
    public Animator? animator;
    public int minimumCapacityValue = 4;
    public int maximumCapacityValue = 6;
    public GameObject? explosionTemplate;
    public float explotionsForce = 300f;
    public float explotionsRadius = 2f;

    private CollectionBag? bag;

    public CollectionBag Bag => bag ??= new CollectionBag(CollectionBag.DrawCapacity(minimumCapacityValue, maximumCapacityValue));

    public int Capacity => Bag.Capacity;

    public int CurrentCapacity => Bag.CurrentCapacity;

    public Transform CashPutPosition => cashPutPosition ?? Transform;

    public bool PutCash() => Bag.PutCash();

    public void OpenBag()
    {
        if (animator)
            animator!.Enabled = true;
    }

    public void CloseBag() => animator?.SetTrigger("Close");

    /// <summary>The burst: the landing point and its copies fly apart in a burst object that goes 3 s later; the bag is switched off.</summary>
    public void Explosion()
    {
        var centre = Transform.Position;
        var burst = explosionTemplate ? Instantiate(explosionTemplate!, centre, Transform.Rotation, Transform.Parent) : new GameObject("Burst");
        if (!explosionTemplate)
            burst.Transform.Position = centre;
        CashPutPosition.SetParent(burst.Transform, worldPositionStays: true);
        for (var i = 0; i < CashPutPosition.ChildCount; i++)
        {
            var piece = CashPutPosition.GetChild(i).GameObject;
            var body = piece.GetComponent<Rigidbody>() ?? piece.AddComponent<Rigidbody>();
            body.AddExplosionForce(explotionsForce, centre - new Vector3(0f, 0.2f, 0f), explotionsRadius);
        }
        Destroy(burst, 3f);
        GameObject.SetActive(false);
    }

    protected override void Awake() => _ = Bag;
}
