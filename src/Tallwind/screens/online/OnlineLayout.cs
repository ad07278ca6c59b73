/// <summary>The community levels screen's numbers, in canvas units from its card's centre: the builder places by them, the view pages by them.</summary>
internal static class OnlineLayout
{
    public const float CardWidth = 1000f;
    public const float CardHeight = 1820f;
    public const float TileWidth = 920f;
    public const float TileHeight = 108f;
    public const float TileStep = 120f;
    public const float FirstTileY = 250f;
    public const int TitleLimit = 40;
    public const int SearchLimit = 40;
    public const int CodeLimit = 24;
}
