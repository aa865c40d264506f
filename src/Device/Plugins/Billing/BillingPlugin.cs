using System.Security.Cryptography;
using Device.Java.Runtime;
using Device.Plugins.Platform;

namespace Device.Plugins.Billing;

/// <summary>
/// The simulated billing plugin, a singleton under <see cref="ClassName"/> that calls back the listener
/// interface <see cref="ListenerInterface"/> on its own thread. This part is its typed handle: the catalogue,
/// the user's owned purchases, the purchase sheet, the receipt key, and the outcomes and failures a test or a
/// setting provokes.
/// </summary>
/// <remarks>
/// Owned purchases persist in <see cref="UseStateFile"/>'s file, so that a restart can restore them. Receipts are
/// signed with a key pair of the plugin's own (<see cref="UseSigningKey"/>, or one generated on first use);
/// <see cref="PublicKey"/> is what the store configuration holds to verify them.
/// </remarks>
public sealed partial class BillingPlugin : SimulatedPlugin
{
    public const string ClassName = "com.tavrin.inapppurchases.google.InAppPurchases";
    public const string ListenerInterface = "com.tavrin.inapppurchases.google.KestleProxyListener";
    public const string ProductClassName = "com.tavrin.inapppurchases.google.ProductDetails";
    public const string PurchaseClassName = "com.tavrin.inapppurchases.google.Purchase";
    public const string FailedPurchaseClassName = "com.tavrin.inapppurchases.google.FailedPurchase";

    /// <summary>Values of a purchase object's "state" field.</summary>
    public const int FailedState = -1, PurchasedState = 1, PendingState = 2;

    public const string ProductTypeInApp = "IAP";
    public const string ProductTypeSubscription = "SUBSCRIPTION";

    private readonly object gate = new();
    private readonly LocalePlugin locale;
    private readonly ApplicationPlugin application;
    private readonly Random random;
    private readonly List<StoreRecord> records = [];
    private readonly List<string> consumedTokens = [];
    private readonly List<PurchaseSheet> sheets = [];
    private readonly Queue<PurchaseOutcome> scriptedOutcomes = new();
    private readonly Dictionary<BillingOperation, Queue<string>> failures = [];
    private BillingCatalogue catalogue = BillingCatalogue.Empty;
    private IPurchaseSheetPresenter presenter;
    private PurchaseOutcome defaultOutcome = PurchaseOutcome.Purchased;
    private PurchaseSigner? signer;
    private HashAlgorithmName signatureHash = HashAlgorithmName.SHA1;
    private string? stateFile;
    private string? stateFileProblem;
    private bool tamperNextReceipt;
    private readonly List<(string Field, object? Value)> forgedFields = [];
    private long nextPurchaseNumber;

    internal BillingPlugin(PluginHost host, LocalePlugin locale, ApplicationPlugin application)
        : base("billing", host)
    {
        this.locale = locale;
        this.application = application;
        random = host.CreateRandom(Name);
        Headless = new HeadlessPurchaseSheetPresenter(host.Delays.UserDecision);
        presenter = Headless;
        productClass = DefineProductClass();
        purchaseClass = DefinePurchaseClass();
        failedPurchaseClass = DefineFailedPurchaseClass();
    }

    public BillingCatalogue Catalogue
    {
        get { lock (gate) return catalogue; }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) catalogue = value; }
    }

    /// <summary>The built-in headless sheet, in use until <see cref="Presenter"/> is replaced.</summary>
    public HeadlessPurchaseSheetPresenter Headless { get; }

    public IPurchaseSheetPresenter Presenter
    {
        get { lock (gate) return presenter; }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) presenter = value; }
    }

    /// <summary>How purchase flows end when no outcome is scripted. Default <see cref="PurchaseOutcome.Purchased"/>.</summary>
    public PurchaseOutcome DefaultOutcome
    {
        get { lock (gate) return defaultOutcome; }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) defaultOutcome = value; }
    }

    /// <summary>Whether initialize() has connected the plugin to the billing service (and destroy() not since).</summary>
    public bool IsConnected
    {
        get { lock (gate) return connected; }
    }

    /// <summary>The user's purchases the store holds, oldest first.</summary>
    public IReadOnlyList<OwnedPurchase> Owned
    {
        get { lock (gate) return [.. records.Select(r => r.ToOwned())]; }
    }

    /// <summary>Tokens of the purchases consumed, in order.</summary>
    public IReadOnlyList<string> ConsumedTokens
    {
        get { lock (gate) return [.. consumedTokens]; }
    }

    /// <summary>Every purchase sheet shown, oldest first.</summary>
    public IReadOnlyList<PurchaseSheet> SheetsShown
    {
        get { lock (gate) return [.. sheets]; }
    }

    /// <summary>The sheet waiting for the user's answer; null when none is.</summary>
    public PurchaseSheet? OpenSheet
    {
        get { lock (gate) return sheets.LastOrDefault(s => s.IsOpen); }
    }

    /// <summary>The receipt public key: base64 of its DER SubjectPublicKeyInfo.</summary>
    public string PublicKey
    {
        get { lock (gate) return Signer().PublicKeyBase64; }
    }

    /// <summary>The hash of receipt signatures: SHA-1 unless <see cref="UseSigningKey"/> says otherwise.</summary>
    public HashAlgorithmName SignatureHash
    {
        get { lock (gate) return signatureHash; }
    }

    /// <summary>Why the state file could not be read (it was set aside and the store started empty); null when it could.</summary>
    public string? StateFileProblem
    {
        get { lock (gate) return stateFileProblem; }
    }

    /// <summary>Signs receipts with this PEM private key from now on, and with the given hash (SHA-1 when null).</summary>
    public void UseSigningKey(string privateKeyPem, HashAlgorithmName? hash = null)
    {
        var next = PurchaseSigner.FromPrivateKeyPem(privateKeyPem, hash);
        lock (gate)
        {
            signer?.Dispose();
            signer = next;
            signatureHash = next.Hash;
        }
    }

    /// <summary>
    /// Keeps owned purchases in this file from now on, loading what it holds. A file that cannot be read is moved
    /// aside (its name + ".corrupt") and the store starts empty, with <see cref="StateFileProblem"/> set.
    /// </summary>
    public void UseStateFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        lock (gate)
        {
            stateFile = path;
            stateFileProblem = null;
            records.Clear();
            if (!File.Exists(path))
                return;
            try
            {
                var (loaded, next) = BillingStateFile.Load(path);
                records.AddRange(loaded);
                nextPurchaseNumber = Math.Max(nextPurchaseNumber, next);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException
                                       or InvalidDataException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                stateFileProblem = $"{Path.GetFileName(path)}: {e.Message}";
                File.Move(path, path + ".corrupt", overwrite: true);
            }
        }
    }

    /// <summary>The next purchase flow ends this way (outcomes queue up, one per flow).</summary>
    public void ScriptNextPurchase(PurchaseOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        lock (gate)
            scriptedOutcomes.Enqueue(outcome);
    }

    /// <summary>The next call of the operation answers with its failure callback and this error text (failures queue up).</summary>
    public void FailNext(BillingOperation operation, string error = "The billing service returned an error.")
    {
        ArgumentNullException.ThrowIfNull(error);
        lock (gate)
        {
            if (!failures.TryGetValue(operation, out var queue))
                failures.Add(operation, queue = new Queue<string>());
            queue.Enqueue(error);
        }
    }

    /// <summary>The next receipt handed out is altered after signing, so that its signature no longer verifies.</summary>
    public void TamperNextReceipt()
    {
        lock (gate)
            tamperNextReceipt = true;
    }

    /// <summary>
    /// The next purchase object handed out has this field set to <paramref name="value"/> after signing, its
    /// signed JSON left as it was, as a hooked client would forge it (fields pile up until that object is made).
    /// </summary>
    public void ForgeNextPurchaseField(string field, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        lock (gate)
            forgedFields.Add((field, value));
    }

    /// <summary>Gives the user a purchase made earlier or elsewhere (it shows in the next purchases query).</summary>
    public OwnedPurchase Grant(string productId, bool acknowledged = false)
    {
        lock (gate)
        {
            if (catalogue.Find(productId) is null)
                throw new ArgumentException($"{productId} is not in the catalogue.", nameof(productId));
            var record = NewRecord(productId, pending: false);
            record.Acknowledged = acknowledged;
            records.Add(record);
            SaveState();
            return record.ToOwned();
        }
    }

    /// <summary>Takes a purchase back (a refund, or a subscription that ended); false when the token is not owned.</summary>
    public bool Revoke(string token)
    {
        lock (gate)
        {
            var removed = records.RemoveAll(r => r.Token == token) > 0;
            if (removed)
                SaveState();
            return removed;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        lock (gate)
            signer?.Dispose();
    }

    // Under the lock.
    private PurchaseSigner Signer() => signer ??= PurchaseSigner.Generate(signatureHash);

    // Under the lock.
    private StoreRecord NewRecord(string productId, bool pending) => new()
    {
        Token = NewToken(),
        ProductId = productId,
        PurchaseTimeMilliseconds = Host.Time.GetUtcNow().ToUnixTimeMilliseconds(),
        OrderId = pending ? "" : NewOrderId(),
        Pending = pending,
    };

    // The purchase number (kept in the state file) makes tokens unique across runs that share a seed.
    private string NewToken()
    {
        var bytes = new byte[36];
        random.NextBytes(bytes);
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 8), nextPurchaseNumber++);
        return Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_');
    }

    private string NewOrderId() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"GPA.{random.Next(10000):D4}-{random.Next(10000):D4}-{random.Next(10000):D4}-{random.Next(100000):D5}");

    // Under the lock.
    private void SaveState()
    {
        if (stateFile is not null)
            BillingStateFile.Save(stateFile, records, nextPurchaseNumber);
    }

    // Under the lock: makes a change of the store's work on the plugin thread and saves it. When the save fails the
    // records are put back as they were and the reason is answered, so the caller hears a failure instead of nothing.
    private string? Commit(Action change)
    {
        var before = records.Select(r => (Record: r, r.Pending, r.Acknowledged, r.OrderId)).ToList();
        change();
        try
        {
            SaveState();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            records.Clear();
            foreach (var (record, pending, acknowledged, orderId) in before)
            {
                (record.Pending, record.Acknowledged, record.OrderId) = (pending, acknowledged, orderId);
                records.Add(record);
            }
            return $"The store could not record the change: {e.Message}";
        }
    }

    // Under the lock.
    private string? TakeFailure(BillingOperation operation) =>
        failures.TryGetValue(operation, out var queue) && queue.TryDequeue(out var error) ? error : null;
}
