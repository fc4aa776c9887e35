-- demo.uirect: the blank rectangle scripts copy their own UI elements from. Scripts have no constructor for scene
-- objects, so an empty rectangle starts as a copy of another one. The main canvas's "MainUI" is stretched over the
-- canvas but it is not empty (the joystick lives in it), and a copy of it would bring a joystick along each time.
-- So the first call on a canvas copies "MainUI" once, strips the copy of its children and keeps it beside "MainUI"
-- as "Blank"; every later call on that canvas gives the same blank.
local UiRect = {}

-- The blank for the canvas that holds mainUI (a rect transform): an empty, stretched rectangle.
function UiRect.blank(mainUI)
  local canvas = mainUI:Getparent()
  local existing = canvas:Find("Blank")
  if existing ~= nil then
    return existing:GetgameObject()
  end
  local go = Object:Instantiate(mainUI:GetgameObject())
  go:Setname("Blank")
  local t = go:Gettransform()
  for i = t:GetchildCount() - 1, 0, -1 do
    Object:DestroyImmediate(t:GetChild(i):GetgameObject())
  end
  t:SetParent(canvas, false)
  return go
end

return UiRect
