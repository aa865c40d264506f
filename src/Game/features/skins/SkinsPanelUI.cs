using Kestle;

/// <summary>The skins list's panel with its open and close buttons.</summary>
public sealed class SkinsPanelUI : Behaviour
{
    public Button? openButton;
    public Button? closeButton;

    /// <summary>The list that opens and closes.</summary>
    public GameObject? panel;

    public bool IsOpen() => panel && panel!.ActiveSelf;

    public void Open() => panel?.SetActive(true);

    public void Close() => panel?.SetActive(false);

    protected override void Awake()
    {
        openButton?.OnClick.AddListener(Toggle);
        closeButton?.OnClick.AddListener(Close);
    }

    private void Toggle()
    {
        if (IsOpen())
            Close();
        else
            Open();
    }
}
