#version 330
#pragma vertex lit
#include "candy.glsl"
