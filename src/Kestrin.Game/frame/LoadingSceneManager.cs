using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Frame;

/// <summary>The loading scene: loads "MainScene" in the background and shows how far it got.</summary>
public sealed class LoadingSceneManager : Component
{
    /// <summary>How far the progress marker travels, in units of local height.</summary>
    public const float TravelHeight = 325f;

    public const string NextSceneName = "MainScene";

    /// <summary>The marker whose local height shows the progress.</summary>
    public GameObject loadingImage;

    /// <summary>The percentage read-out.</summary>
    public Text loadingText;

    protected override void Start() => StartCoroutine(LoadScene());

    private IEnumerator LoadScene()
    {
        var operation = Runtime.Scenes.LoadSceneAsync(NextSceneName);
        operation.allowSceneActivation = false;
        ShowProgress(operation.progress);
        while (!operation.isDone)
        {
            // The engine holds a prepared scene at 0.9 until it may activate: that is the end of loading.
            // The full bar is drawn for one frame before the main scene takes over.
            if (operation.progress >= 0.9f)
            {
                ShowProgress(1f);
                yield return null;
                operation.allowSceneActivation = true;
                yield break;
            }
            ShowProgress(operation.progress);
            yield return null;
        }
    }

    private void ShowProgress(float progress)
    {
        if (loadingImage != null) loadingImage.transform.LocalPosition = new Vector3(0, progress * TravelHeight, 0);
        if (loadingText != null)
            loadingText.text = ((int)MathF.Floor(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%\nLoading...";
    }
}
