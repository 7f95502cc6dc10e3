/*
 * Gives Interface a GroupAds method that does nothing when called.
 */
namespace TapGame;

public partial class Interface
{
    public void GroupAds() { }
}
