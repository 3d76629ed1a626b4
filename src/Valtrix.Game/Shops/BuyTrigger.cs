using System.Collections;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Routines;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;

namespace Valtrix.Game.Shops;

/// <summary>
/// A vending machine or a burger stand: standing at it offers the hold prompt with the price;
/// holding it through buys a drink that restores health, if the money is there when it is confirmed.
/// </summary>
public sealed class BuyTrigger : Behaviour
{
    public enum TriggerType { Vending = 0, Burgers = 1 }

    public const float DrinkLockSeconds = 2f;
    public const string DrinkTrigger = "Drink";

    public int price = 10;
    public string questionText = "Buy a drink";
    public TriggerType triggerType = TriggerType.Vending;
    public bool triggered;
    public Transform? playerPos;
    public Animator? playerAnimator;
    public ThirdPersonCharacter? playerCharacter;
    public AudioSource? audioData;
    public GameManager? gameMan;

    protected override void OnStart() => gameMan ??= GameManager.instance;

    /// <summary>The prompt's caption: the price in red when the player cannot pay it.</summary>
    public string Caption(int money) => money < price
        ? questionText + " (<color=red>$" + price + "</color>)"
        : questionText + " ($" + price + ")";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || triggered || GameManager.inCar) return;
        gameMan ??= GameManager.instance;
        if (gameMan == null) return;
        triggered = true;
        var root = other.Transform.Root.Object;
        playerPos = root.Transform;
        playerAnimator = root.GetComponentInChildren<Animator>();
        playerCharacter = root.GetComponentInChildren<ThirdPersonCharacter>();
        gameMan.questionAnswer = 0; // an old answer must not buy at once
        gameMan.ShowHoldInteraction(Caption(GameManager.money), true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || !triggered) return;
        triggered = false;
        gameMan?.ShowHoldInteraction(null, false);
    }

    protected override void OnLateUpdate()
    {
        if (triggered && GameManager.inCar)
        {
            // Seated, his collider leaves without an exit reaching the machine: take the offer away.
            triggered = false;
            gameMan?.ShowHoldInteraction(null, false);
            return;
        }
        if (!triggered || gameMan == null || gameMan.questionAnswer <= 0) return;
        if (gameMan.questionAnswer == 1 && triggerType == TriggerType.Vending && GameManager.money >= price)
        {
            audioData?.Play();
            StartRoutine(LockWhileDrinking());
            GameManager.Money = GameManager.money - price;
            GameManager.Health = 100f;
            playerAnimator?.SetTrigger(DrinkTrigger);
        }
        gameMan.questionAnswer = 0;
        triggered = false;
    }

    private IEnumerator LockWhileDrinking()
    {
        GameManager.lockControls = true;
        if (playerCharacter != null) playerCharacter.playingAnimation = true;
        yield return new WaitForSeconds(DrinkLockSeconds);
        GameManager.lockControls = false;
        if (playerCharacter != null) playerCharacter.playingAnimation = false;
    }
}
