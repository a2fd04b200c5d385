using System.Reflection;
using Quorvel.Engine.Core;

namespace Quorvel.App.Hosting;

/// <summary>
/// Start-up hooks of the subsystems: every static method marked with <see cref="AppSetupAttribute"/>
/// (signature <c>(Game, AppSettings)</c>) runs once when the game is created, before any scene.
/// </summary>
public static class AppSetup
{
    public static IEnumerable<Action<Game, AppSettings>> All() =>
        typeof(AppSetup).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(m => m.GetCustomAttribute<AppSetupAttribute>() is not null)
            .OrderBy(m => m.GetCustomAttribute<AppSetupAttribute>()!.Order)
            .ThenBy(m => m.DeclaringType!.FullName, StringComparer.Ordinal)
            .Select(m => m.CreateDelegate<Action<Game, AppSettings>>());
}
