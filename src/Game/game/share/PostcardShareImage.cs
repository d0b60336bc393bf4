namespace Tav;

/// <summary>The plain card: the duck's picture on a framed postcard.</summary>
public sealed class PostcardShareImage : AShareImage
{
}
