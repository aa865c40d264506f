/*
 * Computes a start order in which services come after the ones they depend on, and validates their
 * requirements along the way. CoreInitializer calls Sort once the records are built, then reads
 * RequirementsMet before it creates any instance. Sort passes each record to the recursive Visit,
 * which gets the record's predecessors from DependenciesOf and appends the record after them. A
 * cycle ends the sort with an exception, whereas an unmet requirement is logged by
 * CheckRequirements and only lowers the flag, so one run can report several badly configured
 * services.
 */
using System.Text;
using Tavrin.FilteredLogger;

namespace Tavrin.Initialization;

/// <summary>
/// Orders the service records by their declared dependencies (depth-first, ties kept in list order) and checks
/// that every required service exists exactly once.
/// </summary>
public sealed class ServiceDependencySorter
{
    private readonly IReadOnlyList<CoreServiceInitializer> records;
    /// <summary>
    /// May name roles for which no record exists, as CoreInitializer passes every role; such a role
    /// adds no dependency.
    /// </summary>
    private readonly IReadOnlyList<Type> roleTypes;

    public ServiceDependencySorter(IReadOnlyList<CoreServiceInitializer> records, IReadOnlyList<Type> roleTypes)
    {
        this.records = records;
        this.roleTypes = roleTypes;
    }

    /// <summary>False once some record's requirements did not hold (each is logged); the sort still completes.</summary>
    public bool RequirementsMet { get; private set; } = true;

    /// <summary>The records in start order.</summary>
    /// <exception cref="InvalidOperationException">The dependencies form a cycle.</exception>
    public List<CoreServiceInitializer> Sort()
    {
        RequirementsMet = true;
        var output = new List<CoreServiceInitializer>(records.Count);
        // A record is in visited from the moment it is entered and in done once its dependencies
        // are placed; being in the first but not the second means it is still on the current
        // recursion path.
        var visited = new HashSet<CoreServiceInitializer>();
        var done = new HashSet<CoreServiceInitializer>();
        var dependencies = new Dictionary<CoreServiceInitializer, List<CoreServiceInitializer>>();
        foreach (var record in records)
            Visit(record, visited, done, dependencies, output);
        return output;
    }

    private void Visit(CoreServiceInitializer record, HashSet<CoreServiceInitializer> visited, HashSet<CoreServiceInitializer> done,
        Dictionary<CoreServiceInitializer, List<CoreServiceInitializer>> dependencies, List<CoreServiceInitializer> output)
    {
        if (!visited.Add(record))
        {
            if (!done.Contains(record))
                throw new InvalidOperationException($"Cyclic dependency found on item '{record}'");
            return;
        }
        // Reached once per record within a sort, so a record's unmet requirements are logged once
        // however many others depend on it.
        if (!dependencies.TryGetValue(record, out var list))
            dependencies[record] = list = DependenciesOf(record);
        foreach (var dependency in list)
            Visit(dependency, visited, done, dependencies, output);
        done.Add(record);
        // Appending after the loop puts dependencies first: for records A, B, C where only A
        // depends on something, namely C, the output is C, A, B.
        output.Add(record);
    }

    /// <summary>
    /// The records <paramref name="record"/> depends on: its required services (or, without a required list, every
    /// role), followed by its initialize-after services; without a required list the after list alone.
    /// </summary>
    public List<CoreServiceInitializer> DependenciesOf(CoreServiceInitializer record)
    {
        var baseList = new List<CoreServiceInitializer>();
        if (record.RequiredServices is { } required)
        {
            // Looping over candidates outside and declared types inside keeps list order, not
            // declaration order, and the break adds a candidate once even if several types match
            // it.
            foreach (var candidate in records)
            {
                foreach (var (_, type) in required)
                {
                    if (candidate.Matches(type))
                    {
                        baseList.Add(candidate);
                        break;
                    }
                }
            }
            CheckRequirements(record, required);
        }
        else
        {
            // A record that itself matches a role is picked up here too, and Visit then reports a
            // cycle; declaring a required list, even an empty one, avoids this branch.
            foreach (var candidate in records)
            {
                foreach (var role in roleTypes)
                {
                    if (candidate.Matches(role))
                    {
                        baseList.Add(candidate);
                        break;
                    }
                }
            }
        }

        if (record.InitializeAfterServices is not { } after)
            return baseList;
        var afterList = new List<CoreServiceInitializer>();
        foreach (var candidate in records)
        {
            foreach (var (_, type) in after)
            {
                // An absent or unresolved type matches nothing and is skipped, so unlike a
                // required service it does not fail the start.
                if (candidate.Matches(type))
                {
                    afterList.Add(candidate);
                    break;
                }
            }
        }
        // Declaring only an after list therefore drops the implicit wait for the roles.
        if (record.RequiredServices is null)
            return afterList;
        // A service named in both lists appears twice, which is harmless because Visit returns at
        // once for a record already done.
        baseList.AddRange(afterList);
        return baseList;
    }

    private void CheckRequirements(CoreServiceInitializer record, IReadOnlyList<(string Name, Type? Type)> required)
    {
        var missing = new List<string>();
        var redundant = new List<(string Type, List<CoreServiceInitializer> Matches)>();
        foreach (var (name, type) in required)
        {
            var matches = new List<CoreServiceInitializer>();
            foreach (var candidate in records)
            {
                if (candidate.Matches(type))
                    matches.Add(candidate);
            }
            // An unresolved type is null and matches no record, so it lands here under its
            // declared name; more than one match implies a non-null type.
            if (matches.Count == 0)
                missing.Add(type?.ToString() ?? name);
            else if (matches.Count > 1)
                redundant.Add((type!.ToString(), matches));
        }
        if (missing.Count == 0 && redundant.Count == 0)
            return;

        RequirementsMet = false;
        var message = new StringBuilder("Cannot Initialize Core. Services required by '").Append(record).Append("' are not set up correctly.");
        if (missing.Count > 0)
            message.Append("\nMissing required services: ").Append(string.Join(", ", missing.Select(m => "'" + m + "'")));
        if (redundant.Count > 0)
        {
            message.Append("\nRedundant implementations found of required service types:");
            foreach (var (type, matches) in redundant)
                message.Append('\n').Append('\'').Append(type).Append("': '").Append(string.Join("', '", matches)).Append('\'');
        }
        message.Append("\nCheck Service Facade Config Node, install missing services or remove redundant implementations of services.");
        Log.Error(message.ToString());
    }
}
