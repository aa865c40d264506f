/*
 * Fails a test when two vectors lie further apart than a tolerance, measured as straight-line
 * distance, not per component.
 */
using System.Numerics;

namespace Kestle.Tests.Support;

/// <summary>Assertions on vectors within a tolerance.</summary>
public static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected} within {tolerance}, got {actual}.");
    }
}
