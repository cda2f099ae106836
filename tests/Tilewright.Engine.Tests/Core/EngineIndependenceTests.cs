
/*
 * Loads the assembly that defines World and checks that the names it references contain no
 * "Raylib", ignoring case.
 */
namespace Tilewright.Engine.Tests.Core;

public class EngineIndependenceTests
{
    [Fact]
    public void EngineCoreDoesNotReferenceTheWindowLibrary()
    {
        var references = typeof(World).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "");
        Assert.DoesNotContain(references, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
