namespace Liyuan.Game.Framework;

/// <summary>Completion callback without arguments.</summary>
public delegate void CallBack();

/// <summary>Callback with one argument.</summary>
public delegate void CallBack<in T>(T arg1);

/// <summary>Callback with two arguments.</summary>
public delegate void CallBack<in T, in Y>(T arg1, Y arg2);
