namespace EsayAnimation;

/// <summary>The curves of the kit; scenes name them, code passes them as whole numbers.</summary>
public enum EaseActionMethod
{
    Linear = 0,
    SineEaseIn = 1,
    SineEaseOut = 2,
    SineEaseInOut = 3,
    BounceEaseOut = 4,
    BackEaseOut = 5,
    BackEaseIn = 6,
    CubicEaseOut = 7,
    CubicEaseIn = 8,
    CubicEaseInOut = 9,
}
