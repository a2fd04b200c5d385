using System.Reflection;
using Quorvel.Engine.Core;
using Quorvel.Platform.Device;

namespace Quorvel.App.Hosting;

/// <summary>The device facts the app was given, or the desktop's own.</summary>
public static class DeviceFacts
{
    /// <summary>The app's product name, as its assembly states it.</summary>
    public static string ProductName =>
        typeof(DeviceFacts).Assembly.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Quorvel";

    public static IDeviceFacts Of(Game game) =>
        game.Services.GetOrAdd<IDeviceFacts>(() => new DesktopDeviceFacts(game.DataFolder, ProductName));
}
