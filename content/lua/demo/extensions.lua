-- Extensions demo: a small panel in the top-right corner built from the canvas's blank rectangle (see
-- demo.uirect). The UI tween components move it: the panel slides in from above the view (UIMoveTo), a needle
-- turns a quarter turn clockwise (UIRotateTo) and a badge grows (UIScaleTo), each logging its end. A radial fill
-- winds a gauge up to seven tenths (a sector from the top, clockwise), a counter counts to 70 %, the panel fades in
-- and grows, and its button (a Lua click function) greys the label on every other press. The main camera's field of
-- view eases in a little. It is a screen of the screens bar: the panel is built (and its tweens play) the first time
-- the screen opens, and hidden while it is closed.
local M = {}

local function newRect(template, parent, name)
  local go = GameObject:InstantiateKelmot(template, parent)
  go:Setname(name)
  return go, go:GetComponent("RectTransform")
end

local function place(rect, min, max, size, pos)
  rect:SetanchorMin(min)
  rect:SetanchorMax(max)
  rect:SetsizeDelta(size)
  rect:SetanchoredPosition(pos)
end

function M.start()
  local canvas = GameObject:FindWithTag("MainCanvas")
  if canvas == nil then
    LogWarningLua("Extensions demo: no main canvas")
    return
  end
  if not canvas:ContainChild("MainUI") then
    LogWarningLua("Extensions demo: the main canvas has no MainUI")
    return
  end
  local template = require("demo.uirect").blank(canvas:GetComponent("RectTransform"):Find("MainUI"))

  local panel, panelRect = newRect(template, canvas, "ExtensionsPanel")
  M.panel = panel
  -- Placed above the top of the view, it slides down to its place.
  place(panelRect, Vector2(1, 1), Vector2(1, 1), Vector2(220, 120), Vector2(-130, 120))
  local slide = panel:AddComponent("UIMoveTo")
  slide:SetCompleteCallBack(function() LogLua("Extensions demo: panel slid in") end)
  slide:MoveToPosition(Vector3(-130, -150, 0), 0.6)
  local back = panel:AddComponent("Image")
  back:SetAlpha(0.85)
  back:SetColor(Vector3(0.1, 0.12, 0.18))       -- the colour changes, the alpha stays
  local group = panel:AddComponent("CanvasGroup")
  group:Setalpha(0)
  group:DoAlpha(1, 0.8)
  panelRect:SetlocalScale(Vector3(0.6, 0.6, 1))
  panelRect:DOScale(Vector3(1, 1, 1), 0.8)

  local dial, dialRect = newRect(template, panel, "Dial")
  place(dialRect, Vector2(0, 0.5), Vector2(0, 0.5), Vector2(80, 80), Vector2(50, 0))
  local fill = dial:AddComponent("Image")
  fill:Settype(3)                                  -- filled
  fill:SetFillConfig(5, 3, true)                   -- radial 360 from the top, clockwise
  fill:SetfillAmount(0)
  fill:SetColor(Vector3(0.32, 0.68, 0.96))
  fill:DOFillAmount(0.7, 1.5)

  -- A needle right of the counter that turns a quarter turn clockwise to lie flat, and a badge above it that grows.
  local needle, needleRect = newRect(template, panel, "Needle")
  place(needleRect, Vector2(1, 0.5), Vector2(1, 0.5), Vector2(6, 40), Vector2(-18, 0))
  needle:AddComponent("Image"):SetColor(Vector3(0.96, 0.75, 0.25))
  local turn = needle:AddComponent("UIRotateTo")
  turn:SetCompleteCallBack(function() LogLua("Extensions demo: needle turned") end)
  turn:ChangeToRotation(Vector3(0, 0, -90), 1.0, true)
  local badge, badgeRect = newRect(template, panel, "Badge")
  place(badgeRect, Vector2(1, 1), Vector2(1, 1), Vector2(24, 24), Vector2(-18, -16))
  badge:AddComponent("Image"):SetColor(Vector3(0.9, 0.3, 0.35))
  badgeRect:SetlocalScale(Vector3(0.2, 0.2, 1))
  local grow = badge:AddComponent("UIScaleTo")
  grow:SetCompleteCallBack(function() LogLua("Extensions demo: badge grown") end)
  grow:ChangeToScale(Vector3(1, 1, 1), 0.8)

  local labelObject, labelRect = newRect(template, panel, "Count")
  place(labelRect, Vector2(0, 0), Vector2(1, 1), Vector2(-100, 0), Vector2(45, 0))
  local label = labelObject:AddComponent("Text")
  label:SetfontSize(28)
  label:Setalignment(TextAnchor.MiddleCenter)
  label:SetColor(Vector3(0.95, 0.95, 0.95))
  label:DONumber(0, 70, 1.5, "{0}%")

  local button = panel:AddComponent("Button")
  local presses = 0
  button:SetClickFunc(function()
    presses = presses + 1
    label:SetGray(presses % 2 == 1)
    LogLua("Extensions demo: button pressed " .. presses .. " times")
  end)
  M.button, M.label, M.fill = button, label, fill

  local camera = GlobalObject:GetInstance():GetMainCamera()
  if camera ~= nil and not camera:Getorthographic() then
    local fov = camera:GetfieldOfView()
    camera:SetfieldOfView(fov + 6)
    camera:DOFieldOfView(fov, 1.2)
  end
  LogLua("Extensions demo: panel shown")
end

function M.show()
  if M.panel == nil then
    M.start()
  else
    M.panel:SetActive(true)
  end
end

function M.hide()
  if M.panel ~= nil then
    M.panel:SetActive(false)
  end
end

require("demo.screens").register("extensions", "Tweens", M)
return M
