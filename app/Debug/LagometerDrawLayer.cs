using System.Numerics;
using Korframe.Net;
using Raylib_cs;
using Tolvane.Engine.Raylib;
using RaylibApi = Raylib_cs.Raylib;

namespace Tolvane.App.Debug;

/// <summary>
/// Draws an <see cref="InGameLagometer"/> in the window: a "Show net stats" button left of the battle screen's Menu
/// button that opens the panel (ping label, ping graph, size and rate, drop, duplicate and loss counts, interpolation
/// graph) and, as "Hide net stats", closes it again. The panel opens in the free column below the top bar on the
/// right, clear of every control of the battle screen. Labels are formatted once per refresh of the lagometer; graph
/// textures are uploaded only when they changed.
/// </summary>
internal sealed class LagometerDrawLayer : IDrawLayer, IDisposable
{
    private const int FontSize = 10;
    private const int RowHeight = 14;
    private const int Padding = 6;
    private const int Gap = 8;
    private const string ShowButtonText = "Show net stats";
    private const string HideButtonText = "Hide net stats";

    /// <summary>
    /// Where the battle screen's top bar ends, in its interface units (laid out for 1280x720): the panel opens below
    /// it, above the squad controls, which begin far lower.
    /// </summary>
    internal const float TopBarBottom = 110f;

    private static readonly Color BoxColor = new(0, 0, 0, 170);
    private static readonly Color BorderColor = new(200, 200, 200, 255);

    private readonly InGameLagometer _lagometer;
    private readonly WindowInput _input;
    private readonly GraphTexture _ping = new();
    private readonly GraphTexture _interp = new();
    private int _labelsRefresh = -1;
    private string _pingLabel = string.Empty;
    private string _sizeLabel = string.Empty;
    private string _rateLabel = string.Empty;
    private string _dropLabel = string.Empty;
    private string _dupLabel = string.Empty;
    private string _lossLabel = string.Empty;

    private readonly Func<float> _interfaceScale;

    /// <param name="lagometer">What to draw.</param>
    /// <param name="input">The window's input, read once per frame.</param>
    /// <param name="interfaceScale">The battle screen's pixels per interface unit (1 when null).</param>
    public LagometerDrawLayer(InGameLagometer lagometer, WindowInput input, Func<float>? interfaceScale = null)
    {
        ArgumentNullException.ThrowIfNull(lagometer);
        ArgumentNullException.ThrowIfNull(input);
        _lagometer = lagometer;
        _interfaceScale = interfaceScale ?? (() => 1f);
        _input = input;
    }

    /// <summary>The panel's top-left corner: under the button, and below the top bar drawn at <paramref name="interfaceScale"/>.</summary>
    internal static (int X, int Y) PanelSpot(int buttonX, int buttonBottom, float interfaceScale) =>
        (buttonX, Math.Max(buttonBottom + Gap, (int)MathF.Ceiling(TopBarBottom * interfaceScale) + Gap));

    public void Draw()
    {
        if (!_lagometer.IsAlive || _lagometer.Context is null)
        {
            return;
        }

        int screenWidth = RaylibApi.GetScreenWidth();
        int screenHeight = RaylibApi.GetScreenHeight();
        Vector3 position = _lagometer.IsAlive ? _lagometer.Transform.Position : Vector3.Zero;
        (int buttonX, int buttonY) = _lagometer.PanelPosition(screenWidth, screenHeight, position.X, position.Y);
        int buttonBottom = DrawToggleButton(buttonX, buttonY);
        if (!_lagometer.ShowStats)
        {
            return;
        }

        (int x, int y) = PanelSpot(buttonX, buttonBottom, _interfaceScale());
        RefreshLabels();
        RaylibApi.DrawRectangle(x, y, InGameLagometer.PanelWidth, InGameLagometer.PanelHeight, BoxColor);
        RaylibApi.DrawRectangleLines(x, y, InGameLagometer.PanelWidth, InGameLagometer.PanelHeight, BorderColor);
        int rowX = x + 2;
        int rowY = y + 2;
        RaylibApi.DrawText(_pingLabel, rowX, rowY, FontSize, Color.White);
        rowY += RowHeight;
        if (_lagometer.PingGraph is { } pingGraph)
        {
            _ping.Draw(pingGraph, rowX, rowY);
            rowY += pingGraph.Height + 2;
        }

        RaylibApi.DrawText(_sizeLabel, rowX, rowY, FontSize, Color.White);
        RaylibApi.DrawText(_rateLabel, rowX + 65, rowY, FontSize, Color.White);
        rowY += RowHeight;
        RaylibApi.DrawText(_dropLabel, rowX, rowY, FontSize, Color.White);
        RaylibApi.DrawText(_dupLabel, rowX + 80, rowY, FontSize, Color.White);
        RaylibApi.DrawText(_lossLabel, rowX + 160, rowY, FontSize, Color.White);
        rowY += RowHeight;
        if (_lagometer.InterpolationGraph is { } interpGraph)
        {
            _interp.Draw(interpGraph, rowX, rowY);
        }
    }

    public void Dispose()
    {
        _ping.Dispose();
        _interp.Dispose();
    }

    // The button opens the panel, and closes it when open; returns the button's bottom edge.
    private int DrawToggleButton(int x, int y)
    {
        string text = _lagometer.ShowStats ? HideButtonText : ShowButtonText;
        int width = RaylibApi.MeasureText(ShowButtonText, FontSize) + 2 * Padding;
        int height = FontSize + 2 * Padding;
        RaylibApi.DrawRectangle(x, y, width, height, BoxColor);
        RaylibApi.DrawRectangleLines(x, y, width, height, BorderColor);
        RaylibApi.DrawText(text, x + Padding, y + Padding, FontSize, Color.White);
        if (_input.WasPressedIn(MouseButton.Left, x, y, width, height))
        {
            if (_lagometer.ShowStats)
            {
                _lagometer.ClosePanel();
            }
            else
            {
                _lagometer.OpenPanel();
            }
        }

        return y + height;
    }

    private void RefreshLabels()
    {
        if (_labelsRefresh == _lagometer.RefreshCount)
        {
            return;
        }

        _labelsRefresh = _lagometer.RefreshCount;
        _pingLabel = _lagometer.PingLabel();
        _sizeLabel = _lagometer.SizeLabel();
        _rateLabel = _lagometer.RateLabel();
        _dropLabel = _lagometer.DropLabel();
        _dupLabel = _lagometer.DuplicateLabel();
        _lossLabel = _lagometer.LossLabel();
    }

    /// <summary>The texture of one graph, uploaded when the graph changed and drawn oldest column first.</summary>
    private sealed class GraphTexture : IDisposable
    {
        private Texture2D _texture;
        private bool _loaded;
        private int _version = -1;
        private int _width;
        private int _height;

        public unsafe void Draw(GraphRenderer graph, int x, int y)
        {
            uint[]? pixels = graph.Pixels;
            if (pixels is null)
            {
                return;
            }

            if (!_loaded || _width != graph.Width || _height != graph.Height)
            {
                Dispose();
                Image image = RaylibApi.GenImageColor(graph.Width, graph.Height, Color.Black);
                _texture = RaylibApi.LoadTextureFromImage(image);
                RaylibApi.UnloadImage(image);
                _loaded = true;
                _width = graph.Width;
                _height = graph.Height;
                _version = -1;
            }

            if (_version != graph.Version)
            {
                _version = graph.Version;
                fixed (uint* data = pixels)
                {
                    RaylibApi.UpdateTexture(_texture, data);
                }
            }

            // Row 0 of the graph is its bottom: draw the texture flipped, oldest column (the scroll position) first.
            int split = graph.ScrollX;
            int older = graph.Width - split;
            RaylibApi.DrawTexturePro(_texture, new Rectangle(split, 0, older, -graph.Height), new Rectangle(x, y, older, graph.Height), Vector2.Zero, 0f, Color.White);
            if (split > 0)
            {
                RaylibApi.DrawTexturePro(_texture, new Rectangle(0, 0, split, -graph.Height), new Rectangle(x + older, y, split, graph.Height), Vector2.Zero, 0f, Color.White);
            }
        }

        public void Dispose()
        {
            if (_loaded)
            {
                RaylibApi.UnloadTexture(_texture);
                _loaded = false;
            }
        }
    }
}
