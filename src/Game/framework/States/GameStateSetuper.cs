using Kestle;

namespace Brannoc;

/// <summary>
/// The designer's description of one game state: its key, its systems (one per active child object, the first
/// game system found on it), extra screens, sub-states run before and after it, whether it re-initializes on
/// every activation, and the states that may follow it.
/// </summary>
public sealed class GameStateSetuper : Behaviour
{
    public EGamestate type;

    /// <summary>Initialize the systems on every activation and dispose them on every deactivation.</summary>
    public bool isRestarting;

    public bool useAdditionalScreens;

    /// <summary>Screens opened on top while this state is an entry of an activated state; counts only with <see cref="useAdditionalScreens"/>.</summary>
    public List<EGamestate> additionalScreens = [];

    public bool useAdditionalStates;

    /// <summary>Sub-states run before the state itself; used only with <see cref="useAdditionalStates"/>.</summary>
    public List<EGamestate> additionalStatesInTheBegining = [];

    /// <summary>Sub-states run after the state itself; used only with <see cref="useAdditionalStates"/>.</summary>
    public List<EGamestate> additionalStatesInTheEnd = [];

    /// <summary>The states that may follow this one; an empty list refuses every change away (and to itself).</summary>
    public List<EGamestate> allowedTransitions = [];

    public EGamestate Type => type;

    public bool IsRestarting => isRestarting;

    public bool UseAdditionalScreens => useAdditionalScreens;

    public bool UseAdditionalStates => useAdditionalStates;

    public IReadOnlyList<EGamestate> AdditionalStatesInTheBegining => additionalStatesInTheBegining;

    public IReadOnlyList<EGamestate> AdditionalStatesInTheEnd => additionalStatesInTheEnd;

    /// <summary>The extra screens when <see cref="useAdditionalScreens"/> is set, else none.</summary>
    public IReadOnlyList<EGamestate> AdditionalScreens => useAdditionalScreens ? additionalScreens : [];

    public IReadOnlyList<EGamestate> AllowedTransitions => allowedTransitions;
}
