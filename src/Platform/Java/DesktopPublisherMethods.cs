using System.Globalization;

namespace Platform.Java;

/// <summary>
/// The publisher side of the desktop shell: every method that a publisher facade calls on the activity, for all
/// editions at once (a real shell has one edition's; methods are keyed by signature, so one stand-in serves all).
/// A method without result answers from <see cref="JavaShellSettings.Replies"/> when it has an entry there; the
/// yes/no queries answer from <see cref="JavaShellSettings.Flags"/> (false when unset; "isInitSuccess" is true
/// after "init"); the text queries from <see cref="JavaShellSettings.Texts"/>, else a desktop value.
/// </summary>
internal static class DesktopPublisherMethods
{
    /// <summary>The publisher methods of the activity, by name and signature.</summary>
    public static readonly string[] Methods =
    [
        "isInitSuccess()Z", "init()V", "login()V", "logout()V", "getChannel()S",
        "pay(SSSSSSSSIFS)V", "pay(S)V", "onLoginRsp(S)V", "onLoginRsp(SSS)V",
        "sendUserInfo(SS)V", "sendUserInfo(SSSISSSSS)V", "sendUserInfo(SSSISSSSIIS)V",
        "createRole(SSISSS)V", "enterGame(SSISSS)V", "roleUpLevel(SSISSSS)V", "runExtendedFunction(SS)V",
        "getGameId()S", "getGamePkg()S", "getSdkPartnerId()S", "getChannelId()S", "getSubChannelId()S",
        "switchAccount()V", "antiAddictionQuery()S", "hasAntiAddictionQuery()Z", "isShowUserCenter()Z", "isShowUserCenter()S",
        "enterUserCenter()V", "canOpenBBS()Z", "showBBS()V", "hasOppoForum()Z", "showOppoForum()V", "other()V",
        "initTAVOConfig()S", "getTAVOConfigJson()S", "isCanControlFlowView()Z", "createFlowView()V", "removeFlowView()V",
        "hasYSDKVPlayer()Z", "showYSDKVPlayer()V", "hasTavoCostomService()Z", "tavoCostomService()V",
        "unlockAchievement(S)V", "showAchievements()V", "isShowGoogleAchievement()Z", "openNaverBBS()V",
        "sendUserBuyInfo(IIIIISS)V", "getPlayerInfo()V",
        "getSDKInfo()S", "getVerifiedInfo()V", "openForum()V", "sendCompleteOrder(S)V", "openUser()V", "getCountryZipCode()S",
        "openFacebookActivity()V", "getFacebookActivityList(S)V", "fbShareContent(SI)V", "fbOpenLike(SSI)V",
        "fbOpenInvitableFriends(SI)V", "fbGetAward(I)V", "fbOpenHome(SS)V",
    ];

    public static void Add(DesktopJavaShell shell, JavaMethodTable m)
    {
        foreach (string method in Methods)
        {
            string name = method[..method.IndexOf('(')];
            char result = method[^1];
            m.Add(JavaShellClasses.Activity, method, args => Answer(shell, name, result, args));
        }
    }

    /// <summary>The values an answer template may use (see <see cref="JavaShellSettings"/>).</summary>
    public static Dictionary<string, string> Values(DesktopJavaShell shell, string method, object?[] args)
    {
        JavaShellSettings s = shell.Settings;
        JavaShellAccount? account = CurrentAccount(s);
        var values = new Dictionary<string, string>
        {
            ["method"] = method,
            ["userId"] = account?.UserId ?? "",
            ["userName"] = account?.UserName ?? "",
            ["token"] = account?.Token ?? "",
            ["channel"] = s.Channel,
            ["packageName"] = s.PackageName,
            ["appId"] = s.AppId,
            ["order"] = shell.LastOrderId ?? "",
        };
        for (int i = 0; i < args.Length; i++)
            values["arg" + i.ToString(CultureInfo.InvariantCulture)] = args[i] switch
            {
                null => "",
                float f => f.ToString("R", CultureInfo.InvariantCulture),
                IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
                var v => v.ToString() ?? "",
            };
        return values;
    }

    private static object? Answer(DesktopJavaShell shell, string name, char result, object?[] args)
    {
        JavaShellSettings s = shell.Settings;
        switch (name)
        {
            case "init":
                shell.PublisherInitialised = true;
                break;
            case "switchAccount":
                if (s.Accounts.Count > 0)
                    s.AccountIndex = (Math.Max(0, s.AccountIndex) + 1) % s.Accounts.Count;
                break;
            case "pay":
                shell.OrderCount++;
                shell.LastOrderId = "desktop-order-" + shell.OrderCount.ToString(CultureInfo.InvariantCulture);
                break;
        }

        if (s.Replies.TryGetValue(name, out JavaShellReply? reply))
        {
            bool loggingIn = name is "login" or "switchAccount";
            string text = loggingIn && CurrentAccount(s) == null ? s.LoginFailedReply : reply.Text;
            shell.Reply(reply.Target, text, Values(shell, name, args));
        }

        return result switch
        {
            'Z' => s.Flags.TryGetValue(name, out bool flag) ? flag : name == "isInitSuccess" && shell.PublisherInitialised,
            'S' => s.Texts.TryGetValue(name, out string? text) ? text : DefaultText(s, name),
            _ => null,
        };
    }

    private static JavaShellAccount? CurrentAccount(JavaShellSettings s) =>
        s.AccountIndex >= 0 && s.AccountIndex < s.Accounts.Count ? s.Accounts[s.AccountIndex] : null;

    private static string DefaultText(JavaShellSettings s, string name) => name switch
    {
        "getChannel" => s.Channel,
        "getGamePkg" => s.PackageName,
        "getGameId" or "getSdkPartnerId" or "getChannelId" or "getSubChannelId" => "0",
        _ => "",
    };
}
