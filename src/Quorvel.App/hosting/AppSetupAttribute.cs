namespace Quorvel.App.Hosting;

/// <summary>Marks a static <c>(Game, AppSettings)</c> method to run when the game is created.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AppSetupAttribute(int order = 0) : Attribute
{
    public int Order { get; } = order;
}
