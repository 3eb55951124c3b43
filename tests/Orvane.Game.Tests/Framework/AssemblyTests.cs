/*
 * Reads the referenced assembly names of the assemblies that hold GameController and World, and
 * fails when a name contains "raylib" in any letter case.
 */
namespace Orvane.Tests.Framework;

public sealed class AssemblyTests
{
    [Fact]
    public void Game_and_engine_assemblies_do_not_reference_raylib()
    {
        foreach (var asm in new[] { typeof(GameController).Assembly, typeof(World).Assembly })
        {
            var names = asm.GetReferencedAssemblies().Select(a => a.Name ?? string.Empty);
            Assert.DoesNotContain(names, n => n.Contains("raylib", StringComparison.OrdinalIgnoreCase));
        }
    }
}
