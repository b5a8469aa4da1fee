using Vanebow.Ads;
using Vanebow.Audio;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Battle;

/// <summary>
/// Forgets every cached single instance the battle reaches, for a run that resets the engine's world
/// (the autoplay, tests): the old objects are gone from the world but the caches would still hand them out.
/// </summary>
public static class BattleReset
{
    public static void ForgetSingletons()
    {
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        ResourceCon.ForgetInstance();
        SoundManager.ForgetInstance();
        VireoIns.ForgetInstance();
        AdControll.ForgetInstance();
        GameManager.ForgetInstance();
        UIPlayUI.ForgetInstance();
        ObjectPool.ForgetInstance();
        TutoCtrl.ForgetInstance();
        Enemy.Shown.Clear();
    }
}
