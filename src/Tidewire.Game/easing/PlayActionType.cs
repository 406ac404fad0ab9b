namespace EsayAnimation;

/// <summary>Which listener list a callback joins.</summary>
public enum PlayActionType
{
    On_Start = 0,
    On_End = 1,
}
