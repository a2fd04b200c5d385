namespace Quorvel.App.Content.Figures;

/// <summary>The two kinds of dancer, numbered as the stored choice numbers them.</summary>
public enum FigureKind
{
    Boy = 1,
    Girl = 2,
}
