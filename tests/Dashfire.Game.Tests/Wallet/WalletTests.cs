/*
 * Plays through pickups, level changes and restarts on a game whose saves lie in a temporary
 * folder. The constructor calls Start, which builds two levels with the same content and boots the
 * first; Restart disposes that game and starts another over the same folder. Tests raise touches
 * with Touch and read the outcome through Amount for the live wallet and Saved for the stored
 * figures. Wallet and CharacterCollider look their object up on each use, so they follow a level
 * change or restart.
 */
using System.Numerics;
using Dashfire.Engine.Audio;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Physics;
using Dashfire.Engine.Rendering;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.Services;
using Dashfire.Engine.UI;
using Dashfire.Game.Tests.Support;
using Dashfire.Testing;

namespace Dashfire.Game.Tests.Wallet;

/// <summary>Coins picked up on the track filling the wallet, which lasts across levels and restarts of the game.</summary>
public sealed class WalletTests : IDisposable
{
    /// <summary>
    /// One instance is handed to the data asset at every start. A wallet that changed it in place
    /// would carry its changes into later starts and other tests.
    /// </summary>
    private static readonly ResourcesAmount FirstStart = new(3, 1);

    private readonly TempFolder _dataFolder = new();
    private TestGame _game = null!;

    public WalletTests() => Start();

    /// <summary>
    /// The game goes first, since its services work on the folder that is deleted after it.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _dataFolder.Dispose();
    }

    private PlayerGlobalResourcesManager Wallet => PlayerGlobalResourcesManager.Instance!;

    private (int, int) Amount => (Wallet.CurrentResourcesAmount._coins, Wallet.CurrentResourcesAmount._diamonds);

    private Collider CharacterCollider => _game.World.FindWithTag("Player")!.GetComponent<Collider>()!;

    /// <summary>Starts the game on the data folder, as a fresh process would, in level A.</summary>
    private void Start()
    {
        var log = new Log();
        var services = EngineServices.ForDataFolder(_dataFolder.FullPath, log, new ManualClock(), new RandomGenerator(7), new RecordingUrlLauncher());
        _game = new TestGame(services: services);

        // The data asset: loaded once per start of the game and shared by the wallet of every level.
        var asset = TestGame.Build("Player Resources", typeof(PlayerResourcesData)).GetComponent<PlayerResourcesData>()!;
        // A restart makes a new asset with the first-start amount again, so a total that survives
        // Restart can only have come from the folder.
        asset.CurrentResourcesAmount = FirstStart;
        _game.AddScene("Level A", scene => BuildLevel(scene, asset));
        _game.AddScene("Level B", scene => BuildLevel(scene, asset));
        _game.Boot("Level A");
        _game.Step();
    }

    private void Restart()
    {
        _game.Dispose();
        Start();
    }

    private static void BuildLevel(SceneBuilder scene, PlayerResourcesData asset)
    {
        // Each level brings a wallet object of its own, and still the wallet of the first level
        // has to stay the one in use after Level B loads.
        Designer.Set(scene.CreateObject("Wallet").AddComponent<PlayerGlobalResourcesManager>(), "_playerResourcesData", asset);

        var character = scene.CreateObject("Player");
        character.Tag = "Player";
        character.AddComponent<CapsuleCollider>();

        // The bystander has a collider like the player's but not the tag, so the tag alone decides
        // whether a touch collects.
        var bystander = scene.CreateObject("Bystander");
        bystander.AddComponent<CapsuleCollider>();

        var counter = scene.CreateObject("Coin Counter");
        var label = counter.AddComponent<Label>();
        var punch = scene.CreateObject("Punch", counter.Transform);
        punch.AddComponent<CountingEffect>();
        Designer.Set(counter.AddComponent<CoinCounter>(), "_label", label);
        // The effect that counts its plays sits on the same object as the feedback player, which
        // lets a test see how often the counter punched.
        Designer.Set(counter.GetComponent<CoinCounter>()!, "_onCoinsAddedFeedbacks", punch.AddComponent<FeedbackPlayer>());

        AddCoin(scene, "Coin", new ResourcesAmount(1, 0), z: 10f);
        AddCoin(scene, "Gem", new ResourcesAmount(0, 2), z: 20f);
    }

    private static void AddCoin(SceneBuilder scene, string name, ResourcesAmount amount, float z)
    {
        var coin = scene.CreateObject(name);
        coin.Transform.Position = new Vector3(0f, 1f, z);
        coin.AddComponent<SphereCollider>().IsTrigger = true;
        // The samples are all zero, so the clip is silent; the tests look only at how often it was
        // played.
        coin.AddComponent<AudioSource>().Clip = new AudioClip("chime", new float[AudioClip.SampleRate]);
        var sparkles = scene.CreateObject("Sparkles", coin.Transform).AddComponent<ParticleEffect>();
        var pickup = coin.AddComponent<Coin>();
        Designer.Set(pickup, "_toAddAmount", amount);
        Designer.Set(pickup, "_onCollectParticles", new[] { sparkles });
    }

    /// <summary>
    /// The trigger event is raised directly, without moving anything, so the pickups' positions
    /// don't matter. The pickup must still exist: once it has shrunk away, Find gives null and the
    /// call fails.
    /// </summary>
    private void Touch(string pickup, Collider? by = null) =>
        _game.World.RaiseTriggerEnter(_game.World.Find(pickup)!.GetComponent<Collider>()!, by ?? CharacterCollider);

    /// <summary>
    /// A result of -1 stands for "never written", which no test here expects as a real total.
    /// </summary>
    private int Saved(string key) => _game.World.Saves.Load(key, -1);

    [Fact]
    public void A_first_start_begins_with_the_data_assets_amount_and_writes_nothing_until_it_changes()
    {
        Assert.Equal((3, 1), Amount);
        Assert.Equal(-1, Saved(Keys.Coins));
        Assert.Equal(-1, Saved(Keys.Diamonds));
    }

    [Fact]
    public void A_touch_of_the_character_grants_the_amount_at_once_plays_the_effects_and_the_pickup_shrinks_away()
    {
        var coin = _game.World.Find("Coin")!;

        Touch("Coin");

        Assert.Equal((4, 1), Amount);
        // No time has passed since the touch. The amount is already granted and saved while the
        // coin still has its full size, so the grant doesn't wait for the shrinking.
        Assert.Equal(Vector3.One, coin.Transform.LocalScale);
        Assert.True(coin.Transform.Find("Sparkles")!.GameObject.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Equal(1, coin.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal((4, 1), (Saved(Keys.Coins), Saved(Keys.Diamonds)));

        _game.StepSeconds(0.25);
        // After 0.25 s the coin must be partly shrunk, and after 0.55 s in all it must be gone.
        Assert.InRange(coin.Transform.LocalScale.X, 0.01f, 0.99f);
        _game.StepSeconds(0.3);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void Only_a_collider_tagged_player_collects_and_each_touch_while_shrinking_grants_again()
    {
        Touch("Gem", by: _game.World.Find("Bystander")!.GetComponent<Collider>());
        Assert.Equal((3, 1), Amount);
        Assert.Equal(0, _game.World.Find("Gem")!.GetComponent<AudioSource>()!.PlayCount);

        Touch("Gem");
        _game.StepSeconds(0.2);
        Touch("Gem");

        // The first touch by the player gives 1 + 2 = 3 diamonds, and the second, 0.2 s into the
        // shrinking, gives 5. The bystander's touch added nothing.
        Assert.Equal((3, 5), Amount);
        _game.StepSeconds(0.4);
        Assert.Null(_game.World.Find("Gem"));
    }

    [Fact]
    public void A_change_is_made_to_the_wallets_own_amount_and_leaves_the_first_start_amount_alone()
    {
        var amount = Wallet.CurrentResourcesAmount;
        Touch("Coin");
        Wallet.RemoveResources(new ResourcesAmount(1, 1));

        // The wallet keeps the same object through both changes: (3, 1) plus a coin is (4, 1), and
        // less (1, 1) is (3, 0). Code that holds on to the amount therefore sees it change.
        Assert.Same(amount, Wallet.CurrentResourcesAmount);
        Assert.Equal((3, 0), Amount);
        Assert.Equal((3, 1), (FirstStart._coins, FirstStart._diamonds));
    }

    [Fact]
    public void A_coin_stays_in_the_wallet_across_a_level_load_and_a_restart_of_the_game()
    {
        // A notice carries the wallet's own amount, so its figures are taken as it comes.
        var notices = new List<(int, int)>();
        Wallet.ResourcesChanged += amount => notices.Add((amount._coins, amount._diamonds));
        var firstWallet = Wallet;
        Touch("Coin");

        _game.World.Scenes.LoadScene("Level B");
        // The load gets two frames to take effect before the wallet is compared and the new
        // level's pickup is touched.
        _game.Step(2);
        Assert.Same(firstWallet, Wallet);
        Assert.Equal((4, 1), Amount);
        Touch("Gem");
        Assert.Equal((4, 3), Amount);

        Restart();
        Assert.Equal((4, 3), Amount);
        Touch("Coin");
        Assert.Equal((5, 3), Amount);

        Restart();
        Assert.Equal((5, 3), Amount);
        // The handler was added to the first wallet only. It saw both changes made before the
        // restart, one of them in Level B, but not the coin taken after it.
        Assert.Equal([(4, 1), (4, 3)], notices);
    }

    [Fact]
    public void The_counter_shows_the_wallets_coins_and_punches_only_when_they_go_up()
    {
        var counter = _game.World.Find("Coin Counter")!;
        string Shown() => counter.GetComponent<Label>()!.Text;
        int Punches() => counter.Transform.Find("Punch")!.GameObject.GetComponent<CountingEffect>()!.Plays;
        Assert.Equal(("3", 0), (Shown(), Punches()));

        Touch("Coin");
        Assert.Equal(("4", 1), (Shown(), Punches()));
        Touch("Gem");
        // The gem adds diamonds only, so neither the text nor the number of punches moves.
        Assert.Equal(("4", 1), (Shown(), Punches()));
        Wallet.RemoveResources(new ResourcesAmount(2, 0));
        Assert.Equal(("2", 1), (Shown(), Punches()));

        _game.World.Scenes.LoadScene("Level B");
        _game.Step(2);
        Touch("Coin");
        // The counter is looked up again because the earlier variable belongs to Level A. The text
        // is 3 because the wallet brought 2 coins along and the new coin adds 1.
        Assert.Equal("3", _game.World.Find("Coin Counter")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The wallet takes 5 from 3 and keeps -2, unlike the removal of a plain number from a
    /// ResourcesAmount, which stops at zero. The restart shows that the negative total is stored
    /// and read back as it is.
    /// </summary>
    [Fact]
    public void Taking_from_the_wallet_is_saved_too_and_may_go_below_zero()
    {
        Wallet.RemoveResources(new ResourcesAmount(5, 0));
        Restart();

        Assert.Equal((-2, 1), Amount);
    }
}
