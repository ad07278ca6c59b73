/// <summary>
/// Stands where the online leaderboard panel goes until the board exists: it says so, and its close button
/// brings the home screen's title and buttons back as the real panel's does.
/// </summary>
public sealed class LeaderboardStandInViewController : ViewController
{
    public HomeViewController? homeView;

    public void CloseBtn()
    {
        if (homeView is null)
        {
            gameObject.SetActive(false);
            return;
        }
        homeView.CrossButtonClicked(gameObject);
        homeView.OnSubViewClose();
    }
}
