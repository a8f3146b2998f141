using Rolvex.Core;
using Rolvex.Dialogs;
using Rolvex.Economy;
using Rolvex.Engine;
using Rolvex.Fx;
using Rolvex.Online;

namespace Rolvex.Menu;

// The entries of the two online modes on the carousel: the massive race and the time trial.
public partial class RolvexMenu
{
    const string NICKNAME_TITLE = "Your Nickname";
    const string NICKNAME_TEXT = "Please set a nickname so the rest of the world knows who you are";

    bool _massiveQueryInProgress;

    static bool StartupApplied => GameData.instance?.playerProfile?.startupLambdaLoaded ?? false;

    static bool HasNickname => User.ReadPlayerNickname() != User.DEFAULT_NICKNAME;

    /// <summary>Asks for a nickname first unless one is set; "Later" goes on without it.</summary>
    static void WithNickname(Action then)
    {
        if (HasNickname) { then(); return; }
        PopupGenericConfirm.show(NICKNAME_TITLE, NICKNAME_TEXT, "OK", "Later", () => PopupProfile.show(() => { }), then);
    }

    public void showTimeTrialPopup()
    {
        if (!StartupApplied) { Services.StartAuthentication(); return; }
        WithNickname(loadTimeTrialPopup);
    }

    void loadTimeTrialPopup() => WithEnergyPromo(ShowTimeTrialPopupAfterAllValidations);

    /// <summary>
    /// Without energy, about one time in four the diamond promotion comes first (a purchase leads on to the energy
    /// store); then, or at once, <paramref name="then"/>.
    /// </summary>
    public static void WithEnergyPromo(Action then)
    {
        if (Inventory.energy <= 0 && Rng.NextDouble() > 0.75)
            PopupBuyDiamondsGemsPromo.show(bought =>
            {
                if (bought) PopupBuyEnergy.show(_ => then());
                else then();
            });
        else then();
    }

    /// <summary>The time trial needs a full loadout; with one the day's challenge card opens.</summary>
    void ShowTimeTrialPopupAfterAllValidations()
    {
        if (!LoadoutComplete())
        {
            PopupGenericInfo.show("INEFFICIENT LOADOUT", "In order to have better chances to beat opponents.\nYou must set all powers on your loadout.", "LOADOUT",
                () => MenuBottomBar.instance?.OnTabChange(MenuBottomBar.TAB_POWERS), false);
            return;
        }
        var profile = GameData.instance.playerProfile;
        PopupTimeTrial.show(() => { }, profile.time_trial_date, profile.time_trial_name);
    }

    /// <summary>All four slots of the equipped loadout hold a power-up.</summary>
    public static bool LoadoutComplete()
    {
        int bank = User.ReadPowerupsBank();
        for (int slot = 0; slot < 4; slot++)
        {
            int p = User.ReadPowerupEquipped(bank, slot);
            if (p < 0 || p == (int)PowerupType.INVALID) return false;
        }
        return true;
    }

    public void showMassivePopup()
    {
        if (!StartupApplied) { Services.StartAuthentication(); return; }
        if (Inventory.coins <= 0) { PopupBuyCoins.show(null); return; }
        WithNickname(loadMassiveGamePlayScene);
    }

    void loadMassiveGamePlayScene()
    {
        SoundManagerX.instance?.stopLoop();
        _massiveQueryInProgress = true;
        PopupStatus.show("CONNECTING...", "Loading massive race...", null, 0f, () => !_massiveQueryInProgress);
        ServerCall.QueryMassive(_ => LaunchMassive(), _ => LaunchMassive());
    }

    void LaunchMassive()
    {
        _massiveQueryInProgress = false;
        Progression.ActiveLevel = Progression.MASSIVE_LEVEL_NUMBER;
        Popups.ClearAllPopupsOfType<PopupGenericConfirm>();
        Popups.ClearAllPopupsOfType<PopupStatus>();
        void Load()
        {
            SoundManagerX.instance?.stopLoop();
            StaticSceneLoader.LoadScene(RolvexGame.SCENE);
        }
        MenuCurtain.CloseThen(Load);
    }
}
