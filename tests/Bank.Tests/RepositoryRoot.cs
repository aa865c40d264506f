/*
 * Walks up from the running binaries' folder to the nearest directory holding Bank.slnx, and
 * throws when even the topmost one lacks it.
 */
namespace Bank.Tests;

/// <summary>Finds the checkout's root from the test binaries' folder.</summary>
public static class RepositoryRoot
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Bank.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("Bank.slnx not found above " + AppContext.BaseDirectory);
    }
}
