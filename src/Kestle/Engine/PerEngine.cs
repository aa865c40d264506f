namespace Kestle;

/// <summary>
/// State that a static facade keeps for the running engine (<see cref="Engine.Current"/>): made on first use and
/// made anew when another engine runs, so nothing leaks from one engine (or test) into the next.
/// </summary>
internal sealed class PerEngine<T>(Func<Engine, T> create)
    where T : class
{
    private Engine? owner;
    private T? value;

    /// <summary>The state of the running engine; fails when no engine runs.</summary>
    public T Value
    {
        get
        {
            var engine = Engine.Current;
            if (!ReferenceEquals(engine, owner))
            {
                value = create(engine);
                owner = engine;
            }
            return value!;
        }
    }

    /// <summary>The state of the running engine if it was made already; null otherwise (or with no engine).</summary>
    public T? Existing => Engine.HasCurrent && ReferenceEquals(Engine.Current, owner) ? value : null;
}
