using System.Numerics;
using Tolvane.Client.UI;
using Tolvane.Engine;
using Tolvane.Simulation;

namespace Tolvane.Client;

/// <summary>What the gameplay state sees of the client's matches.</summary>
public interface IGameFacadeContainer : IDisposable
{
    /// <summary>The main view asked to leave its match.</summary>
    bool LeaveGame { get; }

    /// <summary>The main view's world, or none.</summary>
    WorldState? WorldState { get; }

    /// <summary>The main view's local user entity; read <see cref="WorldState"/> first.</summary>
    uint LocalEntityId { get; }

    /// <summary>Starts creating a client match and returns at once.</summary>
    void Launch(string uri, string mapName, Vector3 positionsOffset);

    /// <summary>Makes <paramref name="viewId"/> the main view, then updates every match view.</summary>
    void Update(int viewId);

    /// <summary>Makes <paramref name="viewId"/> the main view, then late-updates every match view.</summary>
    void LateUpdate(int viewId);
}

/// <summary>
/// The client's matches by view id, in order of registration. Each frame one of them is the main view: it takes the
/// player's input and the UI canvas targets its display; the others keep running and drawing.
/// </summary>
public sealed class GameFacadeContainer : IGameFacadeContainer
{
    private readonly ClientGameFactory _gameFactory;
    private readonly IUiRootProvider? _uiRootProvider;
    private readonly List<GameFacade> _gameFacades = new();
    private GameFacade? _currentGameFacade;
    private int _canvasTargetDisplay;

    public GameFacadeContainer(ClientGameFactory gameFactory, IUiRootProvider? uiRootProvider)
    {
        _gameFactory = gameFactory ?? throw new ArgumentNullException(nameof(gameFactory));
        _uiRootProvider = uiRootProvider;
    }

    public bool LeaveGame => _currentGameFacade?.LeaveGame ?? false;

    public WorldState? WorldState => _currentGameFacade?.WorldState;

    public uint LocalEntityId => _currentGameFacade?.LocalEntityId ?? 0;

    /// <summary>The registered facades in order of registration.</summary>
    public IReadOnlyList<GameFacade> Facades => _gameFacades;

    /// <summary>The main view's facade, or none.</summary>
    public GameFacade? Current => _currentGameFacade;

    /// <summary>The display the UI canvas is drawn for: the main view's id.</summary>
    public int CanvasTargetDisplay => _uiRootProvider?.Canvas.TargetDisplay ?? _canvasTargetDisplay;

    /// <summary>Creations started and not finished yet.</summary>
    public int Pending { get; private set; }

    public void Launch(string uri, string mapName, Vector3 positionsOffset) => _ = LaunchAsync(uri, mapName, positionsOffset);

    /// <summary>
    /// Creates and registers one match view; completes with it, or with none when creation gave no match. A failure
    /// is logged and the match released, never left running without a view.
    /// </summary>
    public async Task<GameFacade?> LaunchAsync(string uri, string mapName, Vector3 positionsOffset)
    {
        Pending++;
        try
        {
            GameFacade? facade = await _gameFactory.CreateGameFacade(uri, mapName, positionsOffset);
            if (facade is null)
            {
                return null;
            }

            if (Find(facade.ViewId) is not null)
            {
                Log.Error("[GameFacadeContainer] A facade with view id " + facade.ViewId + " is already registered.");
                facade.Dispose();
                return null;
            }

            _gameFacades.Add(facade);
            return facade;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
        finally
        {
            Pending--;
        }
    }

    public void Update(int viewId)
    {
        ChooseMainView(viewId);
        for (int i = 0; i < _gameFacades.Count; i++)
        {
            _gameFacades[i].Update();
        }
    }

    public void LateUpdate(int viewId)
    {
        ChooseMainView(viewId);
        for (int i = 0; i < _gameFacades.Count; i++)
        {
            _gameFacades[i].LateUpdate();
        }
    }

    public void Dispose()
    {
        _currentGameFacade = null;

        // The canvas holds the windows of the states that follow (the lobby, the results): back to the window's display.
        SetCanvasTargetDisplay(0);
        for (int i = 0; i < _gameFacades.Count; i++)
        {
            GameFacade facade = _gameFacades[i];
            try
            {
                facade.SendAnalytics();
                facade.Dispose();
            }
            catch (Exception e)
            {
                // One match failing to end must not keep the others running.
                Log.Exception(e);
            }
        }

        _gameFacades.Clear();
    }

    private void SetCanvasTargetDisplay(int display)
    {
        _canvasTargetDisplay = display;
        if (_uiRootProvider is not null)
        {
            _uiRootProvider.Canvas.TargetDisplay = display;
        }
    }

    private GameFacade? Find(int viewId)
    {
        for (int i = 0; i < _gameFacades.Count; i++)
        {
            if (_gameFacades[i].ViewId == viewId)
            {
                return _gameFacades[i];
            }
        }

        return null;
    }

    private void ChooseMainView(int viewId)
    {
        if (_currentGameFacade is not null && _currentGameFacade.ViewId == viewId)
        {
            return;
        }

        _currentGameFacade?.SetMainView(false);
        _currentGameFacade = Find(viewId);
        if (_currentGameFacade is null)
        {
            return;
        }

        // The canvas follows the main view's display, so the windows draw over that view's camera.
        SetCanvasTargetDisplay(viewId);

        _currentGameFacade.SetMainView(true);
    }
}
