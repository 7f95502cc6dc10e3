/*
 * Lists banner places, numbered from 0 in this order; TopLeft is the default value.
 */
namespace TapGame.Platform.Services;

public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }
