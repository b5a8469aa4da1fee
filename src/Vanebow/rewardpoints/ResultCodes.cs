namespace Vanebow.Rewardpoints;

/// <summary>The service's answer codes besides 1 (success), with the log line each one writes.</summary>
public static class ResultCodes
{
    public const int Ok = 1;
    public const int BadParameter = 1001;
    public const int Sanctioned = 1003;
    public const int Busy = 1004;
    public const int ServerError = 10001;
    public const int NotLinked = 10200;
    public const int GameDailyCap = 10201;
    public const int UserDailyCap = 10202;
    public const int ServiceStopped = 10203;

    /// <summary>The log line for <paramref name="code"/>, or null for success and unknown codes.</summary>
    public static string? LogLine(int code) => code switch
    {
        BadParameter => "---resError--- : 올바르지 못한 Request Parameter 입니다.",
        Sanctioned => "---resError--- : 제재된 유저입니다.",
        Busy => "---resError--- : 다른 CW 획득 처리 중입니다. 다시 시도해 주세요.",
        ServerError => "---resError--- : 서버 시스템 오류 입니다.",
        NotLinked => "---resError--- : 계정 연동이 필요합니다.",
        GameDailyCap => "---resError--- : 게임의 하루 획득 가능한 CW가 초과되었습니다.",
        UserDailyCap => "---resError--- : 유저의 하루 획득 가능한 CW가 초과되었습니다.",
        ServiceStopped => "---resError--- : 코인웰 연동 서비스가 멈춘 상태입니다.",
        _ => null,
    };
}
