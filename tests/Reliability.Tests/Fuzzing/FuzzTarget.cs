namespace Reliability.Tests.Fuzzing;

/// <summary>
/// One parser under fuzzing: valid samples to mutate, the call that feeds it an input (true when it was read, false
/// when refused by an answer), and the exceptions that are its clear refusal of bad input (anything else is a
/// fault). <see cref="Feed"/> throws <see cref="FuzzFault"/> when the parser answers wrongly without throwing (a
/// refusal without a reason, a record that does not read back as itself).
/// </summary>
public sealed record FuzzTarget(string Name, IReadOnlyList<byte[]> Samples, Func<byte[], bool> Feed, params Type[] Refusals)
{
    public bool IsRefusal(Exception error) => Refusals.Any(type => type.IsInstanceOfType(error));

    public override string ToString() => Name;
}

/// <summary>A parser's wrong answer to an input that it did not throw on.</summary>
public sealed class FuzzFault(string message) : Exception(message);
