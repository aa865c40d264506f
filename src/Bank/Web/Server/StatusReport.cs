using System.Text.Json;
using Brannoc;
using Device;
using Kestle;

namespace Bank.Web.Server;

/// <summary>
/// The game's state as tests and tools read it (the program's --status option): frame, game time and the frame
/// loop's own seconds (the real time it accounted, each frame capped, so both fall behind the wall clock when frames
/// are slow), game state, screen, the watching pages, whether a main camera draws, the money, the bank and its
/// unlocked stages, the loan desks, the upgrade levels by upgrade id, the items on the player's stack (and by kind), the
/// kind each client brings, the drop zones and the kinds their safes take, whether the game holds the joystick still
/// (a camera cutscene), whether the service framework has started, the titles of the dialogs open in the pages, how
/// many privacy popups the phone was asked for, the time scale, the active language, the texts of the enabled labels
/// as the game holds them, and the positions of objects with components of the classes asked for. Built on the main thread.
/// </summary>
internal static class StatusReport
{
    /// <summary>Class names a report may look for, at most: a report costs a walk of the scene per name.</summary>
    public const int MaxClassNames = 8;

    /// <summary>
    /// Splits the "find" query into class names; false for anything but up to 8 plain identifiers, with the reason
    /// (which quotes nothing of the query).
    /// </summary>
    public static bool TryParseClassNames(string? query, out string[] names, out string error)
    {
        names = string.IsNullOrEmpty(query) ? [] : query.Split(',');
        error = "";
        if (names.Length > MaxClassNames)
            error = $"find takes at most {MaxClassNames} class names";
        else if (!Array.TrueForAll(names, n => n.Length is > 0 and <= 64 && n.All(c => char.IsAsciiLetterOrDigit(c) || c == '_')))
            error = "find takes class names of 1 to 64 letters, digits or '_', separated by commas";
        return error.Length == 0;
    }

    public static byte[] Create(Engine engine, PageHub hub, Phone phone, IReadOnlyList<string> classNames)
    {
        var record = Bootstrap.ItemsToInject.OfType<PlayerData>().LastOrDefault();
        var game = Bootstrap.ItemsToInject.OfType<GameData>().LastOrDefault();
        var found = new Dictionary<string, float[][]>();
        if (classNames.Count > 0)
        {
            var components = EngineObject.FindObjectsByType<Component>();
            foreach (var name in classNames)
            {
                found[name] = [.. components
                    .Where(c => c.GetType().Name == name && (c is not Behaviour b || b.IsActiveAndEnabled))
                    .Select(c => Position(c.Transform))];
            }
        }
        var stack = EngineObject.FindFirstObjectByType<PlayerComponent>()?.GetStack();
        return JsonSerializer.SerializeToUtf8Bytes(new
        {
            frame = engine.Time.FrameCount,
            time = engine.Time.FrameTime,
            unscaledTime = engine.Time.UnscaledTime,
            state = Bootstrap.GetCurrentGamestate().ToString(),
            screen = new { width = Screen.Width, height = Screen.Height },
            pages = hub.Count,
            camera = Camera.Main != null,
            money = record?.ItemData.Count > 0 ? record.ItemData[0] : (int?)null,
            bank = record?.CurrentBank,
            stage = record?.CurrentBankStage,
            tutorial = record?.TutorialStage,
            loanDesks = LoandeskComponent.Hashset.Where(desk => desk.GameObject.ActiveInHierarchy).OrderBy(desk => desk.uniqueID)
                .Select(desk => new
                {
                    id = desk.uniqueID, offer = desk.IsActive(), state = desk.GetState().ToString(), waiting = desk.IsWaiting(), pile = desk.GetPile()?.Count ?? 0,
                    kind = desk.GetLoan()?.ItemType.ToString(), left = desk.GetLoan() is null ? 0 : desk.GetItemsLeft(),
                }),
            upgrades = record?.UpgradeData,
            missionIndex = record?.missionIndex,
            boosts = game?.ActiveBoosts.Select(kind => kind.ToString()),
            carried = stack?.Count,
            carriedKinds = Kinds(stack),
            clientItems = ClientComponent.Hashset.Where(client => client.IsActiveAndEnabled && client.GetStack() is { Count: > 0 })
                .Select(client => new { at = Position(client.Transform), kind = client.GetStack()!.GetContents()[0].GetItemType().ToString() }),
            dropzones = DropzoneComponent.Hashset.Where(zone => zone.IsActiveAndEnabled)
                .Select(zone => new { at = Position(zone.Transform), kinds = zone.GetStorageDictionary().Keys.Select(kind => kind.ToString()) }),
            interacting = game?.IsInteracting ?? false,
            services = Tavrin.Core.IsInitialized,
            dialogs = hub.Dialogs.Open.Select(dialog => dialog.Request.Title),
            privacyPopups = phone.PrivacyPopup.Shown.Count,
            timeScale = engine.Time.TimeScale,
            held = engine.Time.IsHeld,
            language = Tavrin.Core.Localization?.ActiveLanguage?.Name,
            texts = EngineObject.FindObjectsByType<Text>().Where(text => text.IsActiveAndEnabled && text.Value.Length > 0).Select(text => text.Value),
            found,
        });
    }

    /// <summary>How many items of each kind <paramref name="stack"/> holds.</summary>
    private static Dictionary<string, int> Kinds(StackComponent? stack)
    {
        var kinds = new Dictionary<string, int>();
        foreach (var item in stack?.GetContents() ?? [])
        {
            if (item)
                kinds[item.GetItemType().ToString()] = kinds.GetValueOrDefault(item.GetItemType().ToString()) + 1;
        }
        return kinds;
    }

    private static float[] Position(Transform transform) => [transform.Position.X, transform.Position.Y, transform.Position.Z];
}
