using Engine;

namespace Talvane;

public partial class IngameMenu
{
    /// <summary>
    /// What the level lets go of when the exit asks for the main menu: the scene singletons but the
    /// HUD (the menu's owner), and the game's money and level, all set before the load is known to
    /// succeed. A load that fails gives them back.
    /// </summary>
    private struct LeftLevel
    {
        private Mission? _mission;
        private ComponentPlayer? _player;
        private SpriteEffectsManager? _decals;
        private CameraBehaviour? _camera;
        private CombatEffectsManager? _effects;
        private SoundDataManager? _sounds;
        private ProjectileManager? _projectiles;
        private Game? _game;
        private int _money;
        private string? _level;

        public static LeftLevel Take(Game? game) => new()
        {
            _mission = Mission.Instance,
            _player = LivePlayer,
            _decals = SpriteEffectsManager.Instance,
            _camera = CameraBehaviour.Instance,
            _effects = CombatEffectsManager.Instance,
            _sounds = SoundDataManager.Instance,
            _projectiles = ProjectileManager.Instance,
            _game = game,
            _money = game?.Money ?? 0,
            _level = game?.CurrentLevel,
        };

        /// <summary>
        /// Each singleton that is still empty gets its live instance back; the money and level go
        /// back to the game they were taken from.
        /// </summary>
        public readonly void GiveBack(Game? game)
        {
            if (Mission.Instance is null && EngineObject.IsAlive(_mission))
            {
                Mission.Instance = _mission;
            }

            if (Player.Instance is null && EngineObject.IsAlive(_player))
            {
                Player.Instance = _player;
            }

            if (SpriteEffectsManager.Instance is null && EngineObject.IsAlive(_decals))
            {
                SpriteEffectsManager.Instance = _decals;
            }

            if (CameraBehaviour.Instance is null && EngineObject.IsAlive(_camera))
            {
                CameraBehaviour.Instance = _camera;
            }

            if (CombatEffectsManager.Instance is null && EngineObject.IsAlive(_effects))
            {
                CombatEffectsManager.Instance = _effects;
            }

            if (SoundDataManager.Instance is null && EngineObject.IsAlive(_sounds))
            {
                SoundDataManager.Instance = _sounds;
            }

            if (ProjectileManager.Instance is null && EngineObject.IsAlive(_projectiles))
            {
                ProjectileManager.Instance = _projectiles;
            }

            if (game is not null && ReferenceEquals(game, _game) && _level is not null)
            {
                game.Money = _money;
                game.CurrentLevel = _level;
            }
        }
    }
}
