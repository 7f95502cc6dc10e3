/*
 * Names the spots IAdService.SetBannerPosition accepts and IAdScreen.BannerPosition reports.
 */
namespace TapGame.Platform.Contracts;

public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }
