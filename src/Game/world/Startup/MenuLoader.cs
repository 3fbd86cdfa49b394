/*
 * Finds two scene objects by name, then a coroutine shows them in turn and loads the main menu
 * after 1.8 + 7 = 8.8 seconds.
 */
using System.Collections;
using Engine;

namespace Talvane;

/// <summary>A splash sequence before the main menu: the logo, then the help plate.</summary>
public sealed class MenuLoader : Behaviour, IStart
{
    private const float LogoTime = 1.8f;
    private const float HelpTime = 7f;

    private GameObject? m_Help;
    private GameObject? m_Logo;

    public void Start()
    {
        Game.PauseSleepTimeout(120f);
        m_Help = GameObject.Find("PlaneHelp");
        m_Logo = GameObject.Find("PlaneLogo");
        if (m_Help is null)
        {
            Log.Info("Help plane not found", this);
        }

        if (m_Logo is null)
        {
            Log.Info("Logo plane not found", this);
        }

        // Runs even when a plane is missing: the coroutine's null-conditional calls skip it, and
        // both waits and the menu load still happen.
        StartCoroutine(ShowHelpAndStart());
    }

    public IEnumerator ShowHelpAndStart()
    {
        // Hidden before the first wait, so the help does not show during the logo's time.
        m_Help?.SetActive(false);
        yield return new WaitForSeconds(LogoTime);
        m_Help?.SetActive(true);
        m_Logo?.SetActive(false);
        yield return new WaitForSeconds(HelpTime);
        SceneUtility.Load("MainMenu", LoadSceneMode.Single);
    }
}
