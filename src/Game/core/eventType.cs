namespace CoreFramework;

/// <summary>Every notification of the game travels on <see cref="_eventManager"/> under one of these keys.</summary>
public enum eventType
{
    /// <summary>payload: none; never posted (no event).</summary>
    iNULL = -1,
    /// <summary>payload: <see cref="animalControl"/>, the animal the spawner just made or exchanged.</summary>
    iAnimalGen = 0,
    /// <summary>payload: <see cref="PadControl"/>, the pad the animal landed on.</summary>
    iPadLanded = 1,
    /// <summary>payload: none; the failed run's animal has come to rest.</summary>
    GAME_FAILED = 2,
    /// <summary>payload: none; the revive video was watched.</summary>
    CONTINUE_GAME = 3,
    /// <summary>payload: none.</summary>
    RESTART_GAME = 4,
    /// <summary>payload: <see cref="PadControl"/>, the new pad, once it has risen into place.</summary>
    iNextPadGen = 5,
    /// <summary>payload: <see cref="PadControl"/>, the new pad, before it rises.</summary>
    NEXT_PAD_PREGEN = 6,
    /// <summary>payload: none; coins were added.</summary>
    COINS_ADD = 7,
    /// <summary>payload: none; coins were spent.</summary>
    COINS_USE = 8,
    /// <summary>payload: the red bag prop (<c>lpCoins</c>) the animal collected.</summary>
    LPCOINST_TRIGGER = 9,
    /// <summary>payload: none; nothing posts it.</summary>
    LPCOINS_GET = 10,
    /// <summary>payload: the pad gift prop (<c>lpPadGift</c>) the animal collected.</summary>
    LPPADGIFT_GET = 11,
    /// <summary>payload: <see cref="lpAminalSkin"/>, the skin prop collected; none when the skin shop closes.</summary>
    ANIMAL_CHANGE = 12,
    /// <summary>payload: none.</summary>
    SHOP_REFRESH = 13,
    /// <summary>payload: none; the animal has just launched.</summary>
    ANIMAL_JUMPING = 14,
    /// <summary>payload: bool, true when the landing was a centre landing; false at the start and on restart.</summary>
    SCORE_UPDATE = 15,
    /// <summary>payload: int, the points the landing added.</summary>
    SCORE_ADD = 16,
    /// <summary>payload: none; the server start-up sequence has finished.</summary>
    SERVER_INIT_COMPLETE = 17,
    /// <summary>payload: none; the server's best score may have changed.</summary>
    MAXSCORE_UPDATE = 18,
    /// <summary>payload: none; the current score is above the best score.</summary>
    NEW_MAXSCORE_UPDATE = 19,
    /// <summary>payload: the <c>redbagPoster</c> record, the world position and the granted value.</summary>
    REDBAG_GET = 20,
    /// <summary>payload: none.</summary>
    SHOW_TURNTABLE = 21,
    /// <summary>payload: none.</summary>
    SHOW_WITHDRAWAL = 22,
    /// <summary>payload: none.</summary>
    SHOW_WITHDRAWAL_LOG = 23,
    /// <summary>payload: none; nothing posts it.</summary>
    POST_SAVEDATA = 24,
    /// <summary>payload: none; retry pressed after a run that set a new best score.</summary>
    GIVEUP_RELIVE = 25,
    /// <summary>payload: <see cref="AnimalInfo"/>, the skin just earned.</summary>
    GET_ANIMAL_SKIN = 26,
    /// <summary>payload: Vector3, where the animal fell in (its body's world position); the box is the floater's own
    /// and is written again at its next entry, so a listener reads the position when called.</summary>
    FALL_IN_WATER = 27,
    /// <summary>payload: none; the host reports a click on an advertisement.</summary>
    ON_AD_CLICK = 28,
    /// <summary>payload: int, the prize amount.</summary>
    TURNTABLE_REWARD = 29,
}
