using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Services;

/// <summary>
/// The consent flow. Whether the privacy regime applies is a setting (<see cref="required"/>, off by default); when
/// it applies, the game's own consent dialog asks once whether analytics may be recorded, the answer is stored under
/// <see cref="AnswerKey"/>, and the menu's privacy button opens the dialog again to change it. When it does not
/// apply the bridge clears <see cref="VeltoBridge.isHaveGDPR"/>, which hides the privacy button.
/// The steps and their log lines keep the order of a consent service: prepare the request, ask for the consent
/// information, read the privacy-options status right after asking, and on the answer show the form if needed.
/// </summary>
public sealed class GDPRScript : MonoBehaviour
{
    /// <summary>1 when the player allowed analytics, 0 when declined; missing until asked.</summary>
    public const string AnswerKey = "ConsentAnswer";

    public bool ShowGDPRPopupDone;

    /// <summary>Attach the debug settings (test devices) to the request.</summary>
    public bool test;

    /// <summary>Whether the privacy regime applies (a setting).</summary>
    public bool required;

    /// <summary>Test devices the debug settings name (32 hexadecimal characters each).</summary>
    public string[] testDeviceIds = { "0123456789ABCDEF0123456789ABCDEF", "FEDCBA9876543210FEDCBA9876543210", "00112233445566778899AABBCCDDEEFF" };

    /// <summary>The consent dialog, built on first use.</summary>
    public ConsentDialog? dialog;

    private Action<string?>? formDone;

    /// <summary>True once the player answered (in this run or an earlier one).</summary>
    public static bool answered => PlayerPrefs.HasKey(AnswerKey);

    /// <summary>True when analytics may be recorded: the regime does not apply, or the player allowed it.</summary>
    public bool analyticsAllowed => !required || PlayerPrefs.GetInt(AnswerKey, 1) == 1;

    public void CallGDPR()
    {
        Log.Info("Ads: the app pauses while in the background");
        string debug = test ? " with test devices " + string.Join(",", testDeviceIds) : "";
        Log.Info("Consent: requesting the consent information (not under the age of consent)" + debug);
        // the answer comes on a later frame, as a consent service's would
        StartCoroutine(AnswerNextFrame());
        if (required)
        {
            Log.Info("GDPR require");
        }
        else
        {
            VeltoBridge.instance.isHaveGDPR = false;
            Log.Info("Not GDPR require");
        }
    }

    private System.Collections.IEnumerator AnswerNextFrame()
    {
        yield return null;
        OnConsentInfoUpdated(null);
    }

    /// <summary>The consent information arrived: show the form when it is needed and not yet answered, then start the ads.</summary>
    public void OnConsentInfoUpdated(string? error)
    {
        if (error != null)
        {
            Log.Warning(error);
            return;
        }
        LoadAndShowConsentFormIfRequired(formError =>
        {
            InitADS();
            if (formError != null) Log.Warning(formError);
        });
    }

    private void LoadAndShowConsentFormIfRequired(Action<string?> done)
    {
        if (!required || answered)
        {
            ApplyAnswer();
            done(null);
            return;
        }
        OpenForm(done);
    }

    /// <summary>The menu's privacy button: the dialog again, to change the answer.</summary>
    public void ShowPrivacyOptionsForm()
    {
        if (!required)
        {
            Log.Error("Error showing privacy options form with error: privacy options are not required");
            return;
        }
        OpenForm(error =>
        {
            if (error != null) Log.Error("Error showing privacy options form with error: " + error);
        });
    }

    private void OpenForm(Action<string?> done)
    {
        formDone = done;
        dialog ??= ConsentDialog.Create(this);
        dialog.Show();
    }

    /// <summary>The dialog's buttons: stores the answer and ends the form.</summary>
    public void Answer(bool allow)
    {
        PlayerPrefs.SetInt(AnswerKey, allow ? 1 : 0);
        PlayerPrefs.SaveSoon();
        ShowGDPRPopupDone = true;
        dialog?.Hide();
        ApplyAnswer();
        var done = formDone;
        formDone = null;
        done?.Invoke(null);
    }

    private void ApplyAnswer() => VeltoBridge.instance.analytics.fileAllowed = analyticsAllowed;

    public void InitADS()
    {
    }
}
