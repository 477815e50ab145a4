using Strata.Platform;

namespace Strata.Ads;

/// <summary>The reward pop-up's button: hides the pop-up and marks the reward as seen. The stack stays in the inventory.</summary>
public sealed class ClaimReward : Component
{
    public SceneObject rewardGameObject = null!;

    public void ClickedButton()
    {
        rewardGameObject.SetActive(false);
        Ad_Controller.rewardBool = false;
    }
}
