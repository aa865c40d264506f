/*
 * Recognises an unlock stroke and toggles an on-screen panel of buttons that drive OstrelSDK and
 * the Firebase services. Awake claims the single Instance, Start parses Sequence, computes the
 * corner zones and builds the panel, and Update then feeds pointer positions to TrackTouch.
 * TrackTouch turns positions into corner codes, and CheckSequence flips the panel when the latest
 * codes equal the parsed ones. Hidden holds the logical state while SetDrawing applies it to the
 * panel object, so showing before Start still takes effect once the panel exists. The facade's
 * events are joined at the first showing and left in OnDestroy.
 */
using System.Numerics;
using Kestle;
using Tavrin;
using Tavrin.FilteredLogger;
using Tavrin.Firebase;

namespace Velmora.Ostrel;

/// <summary>
/// The tester panel: an overlay of ad and analytics test buttons that opens and closes when one continuous stroke
/// (a finger, or the mouse held) passes through the screen corners of <see cref="Sequence"/> in order. The facade
/// makes it only in a development build when the remote "TESTER_GUI_ON" reads "TRUE"; one per process.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class TesterGUI : Behaviour
{
    public const string VideoPlacement = "DefaultRewardedVideo";
    public const string CrashMessage = "This is a test crash, ignore.";

    /// <summary>
    /// Each label is the button's caption, its key in Buttons and the case that Press matches, so a
    /// renamed label must change in Press too.
    /// </summary>
    private static readonly string[] Labels =
    [
        "Show Video", "Show Interstitial", "Show Banner", "Hide Banner", "Exit Tester Mode",
        "Firebase Log Event", "Firebase Fetch RemoteConfig", "CRASH TEST", "IronSource integration test",
    ];

    /// <summary>
    /// Pairs with Labels by index, so both arrays must stay the same length: entry 7, (1, 4),
    /// places CRASH TEST in the second row's last column.
    /// </summary>
    private static readonly (int Row, int Column)[] Cells = [(0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (1, 0), (1, 1), (1, 4), (2, 0)];

    public bool EnableGUI = true;

    /// <summary>The unlock sequence: five corner codes by default.</summary>
    public string Sequence = "TL;TR;BR;BL;TL";

    /// <summary>The corner zone as a fraction of the screen's width and height.</summary>
    public float CornerSize = 0.2f;

    public bool Hidden = true;

    private readonly List<string> inputSequence = [];
    private List<string> sequenceArray = [];
    private Vector2 vTopLeft;
    private Vector2 vBottomLeft;
    private Vector2 vTopRight;
    private Vector2 vBottomRight;
    /// <summary>
    /// Zone of the last tracked position, so a pointer resting in one corner adds its code once.
    /// </summary>
    private ScreenCorner lastCorner = ScreenCorner.None;
    private bool initialized;
    private bool screenChanged;
    private GameObject? panel;

    public static TesterGUI? Instance { get; private set; }

    /// <summary>The codes to match (empty when the sequence is unusable).</summary>
    public IReadOnlyList<string> SequenceCodes => sequenceArray;

    /// <summary>The codes traced in the current stroke.</summary>
    public IReadOnlyList<string> InputSequence => inputSequence;

    /// <summary>The panel's buttons by label (made at start).</summary>
    public Dictionary<string, Button> Buttons { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Also joins the facade's events, so their console lines begin with the first showing and go
    /// on after the panel is hidden.
    /// </summary>
    public void ShowTesterGUI()
    {
        Hidden = false;
        SetDrawing(true);
        Initialize();
    }

    public void HideTesterGUI()
    {
        Hidden = true;
        SetDrawing(false);
    }

    /// <summary>Joins the facade's events once, each writing one console line.</summary>
    public void Initialize()
    {
        if (initialized)
            return;
        initialized = true;
        OstrelSDK.VideoSuccessEvent += OnVideoSuccess;
        OstrelSDK.VideoFailEvent += OnVideoFail;
        OstrelSDK.VideoCancelEvent += OnVideoCancel;
        OstrelSDK.VideoDisplayEvent += OnVideoDisplay;
        OstrelSDK.VideoClickEvent += OnVideoClick;
        OstrelSDK.InterstitialCloseEvent += OnInterstitialClose;
        OstrelSDK.InterstitialDisplayEvent += OnInterstitialDisplay;
        OstrelSDK.InterstitialClickEvent += OnInterstitialClick;
        OstrelSDK.InterstitialFailEvent += OnInterstitialFail;
        OstrelSDK.BannerDisplayEvent += OnBannerDisplay;
    }

    public static void RecalculateScreenSize() => Instance?.RecalculateScreen();

    public void RecalculateScreen() => CalculateScreenCorners();

    /// <summary>
    /// With CornerSize 0.2 on a 1000 by 500 screen, the top left zone is x up to 200 and y from
    /// 400, the bottom right x from 800 and y up to 100.
    /// </summary>
    public void CalculateScreenCorners()
    {
        float w = Screen.Width, h = Screen.Height, c = CornerSize;
        vTopLeft = new Vector2(c * w, (1f - c) * h);
        vBottomLeft = new Vector2(c * w, c * h);
        vTopRight = new Vector2((1f - c) * w, (1f - c) * h);
        vBottomRight = new Vector2((1f - c) * w, c * h);
    }

    /// <summary>The corner zone of a screen point (pixels, origin at the bottom left); the first match wins.</summary>
    public ScreenCorner GetCorner(Vector2 position)
    {
        // Bounds are inclusive, and the order of the tests matters only when zones overlap, at a
        // CornerSize of 0.5 or more: the exact centre then counts as TopLeft.
        if (position.X <= vTopLeft.X && position.Y >= vTopLeft.Y)
            return ScreenCorner.TopLeft;
        if (position.X <= vBottomLeft.X && position.Y <= vBottomLeft.Y)
            return ScreenCorner.BottomLeft;
        if (position.X >= vTopRight.X && position.Y >= vTopRight.Y)
            return ScreenCorner.TopRight;
        if (position.X >= vBottomRight.X && position.Y <= vBottomRight.Y)
            return ScreenCorner.BottomRight;
        return ScreenCorner.None;
    }

    /// <summary>
    /// Acts only when the zone changes. Leaving a corner for the middle records None, so coming
    /// back to the same corner adds its code a second time.
    /// </summary>
    public void TrackTouch(Vector2 position)
    {
        var corner = GetCorner(position);
        if (corner == lastCorner)
            return;
        AddToInputSequence(corner);
        // Set before the check because a match resets lastCorner to None; the corner that
        // completed one pass can then open the next pass of the same stroke.
        lastCorner = corner;
        CheckSequence();
    }

    /// <summary>
    /// The middle of the screen adds no code, so a stroke may cross it between corners without
    /// breaking the sequence.
    /// </summary>
    public void AddToInputSequence(ScreenCorner corner)
    {
        if (corner != ScreenCorner.None)
            inputSequence.Add(TesterSequence.Code(corner));
    }

    public void ResetTracking()
    {
        inputSequence.Clear();
        lastCorner = ScreenCorner.None;
    }

    public void CheckSequence()
    {
        // An unusable sequence leaves the array empty; without the count test, zero codes would
        // match at once and toggle the panel at each change of zone.
        if (sequenceArray.Count == 0 || !CheckInputSequence())
            return;
        if (Hidden)
            ShowTesterGUI();
        else
            HideTesterGUI();
    }

    /// <summary>Compares the last traced codes with the sequence; a full match resets the tracking.</summary>
    public bool CheckInputSequence()
    {
        if (inputSequence.Count < sequenceArray.Count)
            return false;
        // Keeps only the newest codes, so a false start does no harm: BL, TL, TR, BR, BL, TL drops
        // the first BL and matches the default TL, TR, BR, BL, TL.
        inputSequence.RemoveRange(0, inputSequence.Count - sequenceArray.Count);
        for (var index = 0; index < sequenceArray.Count; index++)
        {
            if (inputSequence[index] != sequenceArray[index])
                return false;
        }
        ResetTracking();
        return true;
    }

    /// <summary>Forgets the instance. For tests.</summary>
    public static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        // A living earlier instance wins and this whole object is destroyed; returning here also
        // leaves it without the Screen.Changed handler.
        if (IsAlive(Instance) && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        if (Transform.Parent is null)
            DontDestroyOnLoad(GameObject);
        Screen.Changed += OnScreenChanged;
    }

    protected override void Start()
    {
        // Parsed once, so a Sequence set after Start has no effect. An unusable one is logged and
        // yields an empty list, which turns the stroke off while ShowTesterGUI still works.
        sequenceArray = TesterSequence.Parse(Sequence, out var error);
        if (error is not null)
            Log.Error(error);
        CalculateScreenCorners();
        BuildPanel();
        SetDrawing(!Hidden);
    }

    protected override void Update()
    {
        if (!EnableGUI)
            return;
        if (screenChanged)
        {
            screenChanged = false;
            CalculateScreenCorners();
        }
        if (SystemInfo.DeviceType == DeviceType.Handheld)
        {
            // Only the first touch is followed. The frame in which it begins just resets, so its
            // starting corner counts from the first Moved frame if the finger is still inside.
            if (Input.TouchCount == 0)
                return;
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
                ResetTracking();
            else if (touch.Phase == TouchPhase.Moved)
                TrackTouch(touch.Position);
            return;
        }
        // The press frame resets and the following held frames track, even when the mouse stays
        // still.
        if (Input.GetMouseButtonDown(0))
            ResetTracking();
        else if (Input.GetMouseButton(0))
            TrackTouch(Input.MousePosition);
    }

    /// <summary>
    /// Sets Hidden as well, so a component enabled again starts with the panel closed and needs a
    /// new stroke or call.
    /// </summary>
    protected override void OnDisable()
    {
        if (!Hidden)
            HideTesterGUI();
    }

    protected override void OnDestroy()
    {
        Screen.Changed -= OnScreenChanged;
        if (ReferenceEquals(Instance, this))
            Instance = null;
        // The handlers are static, so a duplicate's delegates equal the live panel's; without this
        // return, destroying the duplicate would remove the live panel's subscriptions.
        if (!initialized)
            return;
        OstrelSDK.VideoSuccessEvent -= OnVideoSuccess;
        OstrelSDK.VideoFailEvent -= OnVideoFail;
        OstrelSDK.VideoCancelEvent -= OnVideoCancel;
        OstrelSDK.VideoDisplayEvent -= OnVideoDisplay;
        OstrelSDK.VideoClickEvent -= OnVideoClick;
        OstrelSDK.InterstitialCloseEvent -= OnInterstitialClose;
        OstrelSDK.InterstitialDisplayEvent -= OnInterstitialDisplay;
        OstrelSDK.InterstitialClickEvent -= OnInterstitialClick;
        OstrelSDK.InterstitialFailEvent -= OnInterstitialFail;
        OstrelSDK.BannerDisplayEvent -= OnBannerDisplay;
    }

    private void OnScreenChanged() => screenChanged = true;

    /// <summary>
    /// Does nothing before BuildPanel has run or once the panel object is destroyed; callers update
    /// Hidden themselves.
    /// </summary>
    private void SetDrawing(bool on)
    {
        if (panel is { } drawn && IsAlive(drawn))
            drawn.SetActive(on);
    }

    /// <summary>
    /// The Firebase cases look their service up at each press, and the press does nothing when Core
    /// has none.
    /// </summary>
    private void Press(string label)
    {
        switch (label)
        {
            case "Show Video":
                OstrelSDK.ShowRewarded(VideoPlacement);
                break;
            case "Show Interstitial":
                OstrelSDK.ShowInterstitial(VideoPlacement);
                break;
            case "Show Banner":
                OstrelSDK.ShowBanner();
                break;
            case "Hide Banner":
                OstrelSDK.HideBanner();
                break;
            case "Exit Tester Mode":
                HideTesterGUI();
                break;
            case "Firebase Log Event":
                Core.GetService<IFirebaseService>()?.LogEvent("testEvent", new Dictionary<string, object> { ["keyA"] = 1.0, ["keyB"] = "val2", ["keyC"] = 15 });
                break;
            case "Firebase Fetch RemoteConfig":
                Core.GetService<IFirebaseRemoteConfigService>()?.FetchRemoteConfig();
                break;
            case "CRASH TEST":
                // A reported test crash; the process goes on.
                Core.GetService<IFirebaseCrashlyticsService>()?.LogException(new InvalidOperationException(CrashMessage));
                break;
            case "IronSource integration test":
                Log.Info("TestOstrelSDK :: integration validation requested");
                break;
        }
    }

    private void BuildPanel()
    {
        var root = new GameObject("Tester Panel");
        root.Transform.SetParent(Transform, false);
        var rootRect = root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 1000;
        rootRect.AnchorMin = Vector2.Zero;
        rootRect.AnchorMax = Vector2.One;
        rootRect.SizeDelta = Vector2.Zero;
        for (var index = 0; index < Labels.Length; index++)
            MakeButton(rootRect, Labels[index], Cells[index]);
        panel = root;
    }

    private void MakeButton(RectTransform parent, string label, (int Row, int Column) cell)
    {
        var item = new GameObject(label);
        var rect = item.AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        // Five columns of 0.2 and rows of 0.1 counted from the top: cell (1, 4) spans x 0.8 to 1.0
        // and y 0.8 to 0.9.
        rect.AnchorMin = new Vector2(cell.Column * 0.2f, 1f - (cell.Row + 1) * 0.1f);
        rect.AnchorMax = new Vector2((cell.Column + 1) * 0.2f, 1f - cell.Row * 0.1f);
        rect.SizeDelta = new Vector2(-8f, -8f);
        item.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        var button = item.AddComponent<Button>();
        // The lambda captures this call's own label, so each button passes its own text to Press.
        button.OnClick.AddListener(() => Press(label));
        var text = new GameObject("Label");
        var textRect = text.AddComponent<RectTransform>();
        textRect.SetParent(rect, false);
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = Vector2.Zero;
        var caption = text.AddComponent<Text>();
        caption.Value = label;
        caption.FontSize = 28;
        caption.RaycastTarget = false;
        Buttons[label] = button;
    }

    private static void OnVideoSuccess() => Console.WriteLine("TestOstrelSDK :: VideoSuccessEvent");
    private static void OnVideoFail() => Console.WriteLine("TestOstrelSDK :: VideoFailEvent");
    private static void OnVideoCancel() => Console.WriteLine("TestOstrelSDK :: VideoCancelEvent");
    private static void OnVideoDisplay() => Console.WriteLine("TestOstrelSDK :: VideoDisplayEvent");
    private static void OnVideoClick() => Console.WriteLine("TestOstrelSDK :: VideoClickEvent");
    private static void OnInterstitialClose() => Console.WriteLine("TestOstrelSDK :: InterstitialCloseEvent");
    private static void OnInterstitialDisplay() => Console.WriteLine("TestOstrelSDK :: InterstitialDisplayEvent");
    private static void OnInterstitialClick() => Console.WriteLine("TestOstrelSDK :: InterstitialClickEvent");
    private static void OnInterstitialFail() => Console.WriteLine("TestOstrelSDK :: InterstitialFailEvent");
    private static void OnBannerDisplay() => Console.WriteLine("TestOstrelSDK :: BannerDisplayEvent");
}
