using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>
/// The remark line <c>talk</c>: short remarks in the chosen language. The stored integer "English" is read
/// afresh for every remark (a missing key reads 0): 1 shows the English text in <c>englishfont</c>, 0 the
/// Korean text in <c>koreanfont</c>; any other value only makes the line visible with whatever it held.
/// </summary>
public static class Remark
{
    public static void Say(DataController dc, string english, string korean)
    {
        dc.talk.Enabled = true;
        switch (dc.Engine.Settings.GetInt(SettingKeys.English))
        {
            case 1:
                dc.talk.Text = english;
                dc.talk.Font = dc.englishfont;
                break;
            case 0:
                dc.talk.Text = korean;
                dc.talk.Font = dc.koreanfont;
                break;
        }
    }
}
