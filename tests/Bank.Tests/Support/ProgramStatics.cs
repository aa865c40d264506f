using Kestle;

namespace Bank.Tests.Support;

/// <summary>The static state a run of the program leaves behind, reset between tests.</summary>
public static class ProgramStatics
{
    public static void Reset()
    {
        GameSession.ResetStatics();
        Preferences.Close();
        Debug.Reset();
    }
}
