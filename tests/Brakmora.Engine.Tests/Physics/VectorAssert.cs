/*
 * Compares vectors by the distance between them, so the tolerance limits the whole offset and not
 * each axis.
 */
namespace Brakmora.Engine.Tests.Physics;

internal static class VectorAssert
{
    public static void Near(Vec3f expected, Vec3f actual, float tolerance = 1e-4f)
    {
        if (Vec3f.Distance(expected, actual) > tolerance)
            throw Xunit.Sdk.EqualException.ForMismatchedValues(expected, actual, $"Vectors differ by more than {tolerance}");
    }
}
