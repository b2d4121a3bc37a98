using Edgewise.Engine.Logging;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Game.Services;

namespace Edgewise.Game.Outside;

/// <summary>Starts the analytics client and reports the app's events: one per won level, named by its number.</summary>
public sealed class FacebookManager : Component
{
    private static readonly InstanceSlot<FacebookManager> _instance = new();

    public static FacebookManager? Instance => _instance.Value;

    private IAnalyticsClient? Client => Host.Services.TryGet<IAnalyticsClient>();

    protected override void OnCreate()
    {
        if (!_instance.TryRegister(this))
        {
            GameObject.Destroy();
            return;
        }
        Host.Scenes.DontDestroyOnLoad(GameObject);
    }

    public void Init()
    {
        Log.Info("初始化Facebook");
        if (Client is not { } client) return;
        if (client.IsInitialized)
        {
            client.ActivateApp();
            return;
        }
        client.Init(InitCallback, OnHideUnity);
    }

    public void InitCallback()
    {
        if (Client is { IsInitialized: true } client)
        {
            client.ActivateApp();
            Log.Info("----------------Continue with Facebook SDK---------------------");
        }
        else
        {
            Log.Info("--------------Failed to Initialize the Facebook SDK--------------");
        }
    }

    /// <summary>Told whether the game is shown when the client covers it; the game has nothing to pause for it.</summary>
    public void OnHideUnity(bool isGameShown)
    {
    }

    /// <summary>Reports the level event: the level zero-padded to three digits (7 gives 007).</summary>
    public void FBEventLV(int level)
    {
        var name = UtilTool.NumToString(level);
        Client?.LogAppEvent(name);
        Log.Info("Facebook 自定义事件：LV" + UtilTool.NumToString(level));
    }

    public void FBEventByName(string eventName)
    {
        Client?.LogAppEvent(eventName);
        Log.Info("Facebook 自定义事件：" + eventName);
    }

    protected override void OnDestroy()
    {
        _instance.Release(this);
    }
}
