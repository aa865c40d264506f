/// <summary>The kinds of in-game notification popup.</summary>
public enum ENotificationType
{
    Null = 0,
    Loans = 1,
    Printing = 2,
    LoansTutorial = 3,
}
