using System.Reflection;
using System.Runtime.Loader;
using MemoryWalk.Catalogue;

namespace MemoryWalk.Tests.Catalogue;

/// <summary>
/// What the first use of the catalogue class gives, before any reset: the app is loaded again in
/// its own load context, so its static data starts exactly as in a new process.
/// </summary>
public class FreshStartTests
{
    [Fact]
    public void TheFirstUseGivesAnEmptyListTheTwentyExcusesAndTheDefaultTarget()
    {
        var context = new AssemblyLoadContext("fresh app", isCollectible: true);
        try
        {
            var app = context.LoadFromAssemblyPath(typeof(Locations).Assembly.Location);
            var locations = app.GetType(typeof(Locations).FullName!)!;

            object? Read(string name) => locations.GetProperty(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null);

            Assert.Empty((System.Collections.IList)Read(nameof(Locations.lisbonLocations))!);
            Assert.Equal(20, ((List<string>)Read(nameof(Locations.technicalExcuses))!).Count);
            Assert.Equal(("Default Target", 38.71f, -9.14f, "Custom Description"), Read(nameof(Locations.targetLocation)));
        }
        finally
        {
            context.Unload();
        }
    }
}
