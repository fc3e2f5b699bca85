namespace Dotweave.Scenes;

public static partial class GameScene
{
    /// <summary>The key the ad network knows this app by; deployments set their own through ads.appKey.</summary>
    private const string SceneAdAppKey = "dotweave-house-1";

    static partial void BuildAds(GameSceneContext ctx)
    {
        var ads = new SceneObject("IAdsManager", ctx.Managers);
        ads.AddComponent<IAdsManager>();
        var adapter = new SceneObject("IronSourceController", ads);
        adapter.AddComponent<IronSourceController>(c => c.apiKey = ctx.Settings.Get(AdSettings.AppKey, SceneAdAppKey));

        new SceneObject("RemoteConfigController", ctx.Managers).AddComponent<RemoteConfigController>();
        new SceneObject("FirebaseManager", ctx.Managers).AddComponent<FirebaseManager>();
    }
}
